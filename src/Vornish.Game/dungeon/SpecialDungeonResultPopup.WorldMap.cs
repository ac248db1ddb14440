using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using QMPopup;
using QMSocial;

namespace Vornish.Game.Dungeon;

/// <summary>
/// The result panels of the treasure dungeon, the world map's stages and the dragon raid. Their
/// runs are settled by their own loops the moment they end (tickets, clears, stars, rewards, the
/// dragon's hit points); the result shows that settlement, and its exit takes a world or raid run
/// back to the world map.
/// </summary>
public sealed partial class SpecialDungeonResultPopup
{
    public QMLabel? mTreasureTitleLabel;
    public QMLabel? mTreasureRewardLabel;
    public QMLabel? WorldTitleLabel;
    public Sprite?[] BigStarSprites = new Sprite?[3];
    public QMLabel? WorldGoldLabel;
    public QMLabel? WorldRuneLabel;
    public SceneObject? mFirstClearObject;
    public QMLabel? DragonRaidTitleLabel;
    public QMLabel? DragonRaidResultLabel;
    public QMLabel? DragonRaidHPLabel;
    public QMLabel? DragonGoldLabel;
    public QMLabel? DragonRaidRuneLabel;

    static partial void BuildOtherKindPanels(SpecialDungeonResultPopup popup)
    {
        var t = UiBuilder.Under(popup.mTreasureParent!);
        t.Sprite("kit_panel_inner", "Background").Sliced().Size(520, 300).At(0, 80).Depth(2);
        popup.mTreasureTitleLabel = RankingLayout.Label(t, "TreasureTitleLabel", "", 34, PopupKit.TitleColor, 480, 56, 3, 0, 180);
        popup.mTreasureRewardLabel = RankingLayout.Label(t, "TreasureRewardLabel", "", 30, PopupKit.TextColor, 480, 120, 3, 0, 40);

        var w = UiBuilder.Under(popup.mWorldParent!);
        w.Sprite("kit_panel_inner", "Background").Sliced().Size(520, 300).At(0, 80).Depth(2);
        popup.WorldTitleLabel = RankingLayout.Label(w, "WorldTitleLabel", "", 34, PopupKit.TitleColor, 480, 56, 3, 0, 190);
        for (var i = 0; i < 3; i++)
        {
            popup.BigStarSprites[i] = w.Sprite("ui_worldmap_36", "BigStar" + DecimalNames.Get(i + 1)).Size(80, 80).At(-100 + 100 * i, 110).Depth(3);
        }
        popup.mFirstClearObject = RankingLayout.Label(w, "FirstClearLabel", "WorldResultFirstClearText", 24, PopupKit.TitleColor, 300, 36, 3, 0, 50).Object;
        popup.WorldGoldLabel = RankingLayout.Label(w, "WorldGoldLabel", "", 28, PopupKit.TextColor, 480, 40, 3, 0, 5);
        popup.WorldRuneLabel = RankingLayout.Label(w, "WorldRuneLabel", "", 28, PopupKit.TextColor, 480, 40, 3, 0, -40);

        var r = UiBuilder.Under(popup.mDragonRaidParent!);
        r.Sprite("kit_panel_inner", "Background").Sliced().Size(520, 300).At(0, 80).Depth(2);
        popup.DragonRaidTitleLabel = RankingLayout.Label(r, "DragonRaidTitleLabel", "", 34, PopupKit.TitleColor, 480, 56, 3, 0, 190);
        popup.DragonRaidResultLabel = RankingLayout.Label(r, "DragonRaidResultLabel", "", 30, PopupKit.TextColor, 480, 44, 3, 0, 130);
        popup.DragonRaidHPLabel = RankingLayout.Label(r, "DragonRaidHPLabel", "", 26, PopupKit.TextColor, 480, 40, 3, 0, 80);
        popup.DragonGoldLabel = RankingLayout.Label(r, "DragonGoldLabel", "", 28, PopupKit.TextColor, 480, 40, 3, 0, 20);
        popup.DragonRaidRuneLabel = RankingLayout.Label(r, "DragonRaidRuneLabel", "", 28, PopupKit.TextColor, 480, 40, 3, 0, -30);
    }

    // the run settled itself as it ended: the result reads what it found
    static partial void SettleOtherKind(DataManager dm, DungeonObject run, SpecialRunResult result)
    {
        if (dm.mLastKindResult is { } settled && settled.Kind == run.mDungeonType)
        {
            result.Failed = settled.Failed;
        }
    }

    partial void ShowOtherKind(SpecialRunResult result)
    {
        var dm = DM;
        var s = dm.mLastKindResult;
        if (s is null || s.Kind != result.Kind)
        {
            return;
        }
        switch (s.Kind)
        {
            case DungeonType.TreasureDungeon:
                mTreasureParent?.SetActive(true);
                mTreasureTitleLabel?.ForceText(TextManager.Format(s.Failed ? "TreasureResultPopupCommentText" : "TreasureResultPopupTitleText", dm.mTreasureSelectFloor));
                mTreasureRewardLabel?.ForceText(s.Product switch
                {
                    TreasureProduct.Gold => TextManager.Format("RewardGoldText", s.Gold),
                    TreasureProduct.Hammer => TextManager.Format("TreasureResultPopupComment", s.Grade + 3),
                    TreasureProduct.WeaponTicket => TextManager.Format("TreasureResultTicketText", s.Grade + 3),
                    _ => "",
                });
                break;
            case DungeonType.WorldDungeon:
                mWorldParent?.SetActive(true);
                FirstClearFlag = s.FirstClear;
                WorldTitleLabel?.ForceText(TextManager.Format(s.Failed ? "WorldResultPopup_TItleFailedText" : "WorldResultPopup_TItleSuccessText",
                    dm.mWorldMapNowWorldIndex + 1, dm.mWorldMapNowStageIndex + 1));
                for (var i = 0; i < 3; i++)
                {
                    if (BigStarSprites[i] is { } star)
                    {
                        star.SpriteName = i < s.Stars ? "ui_worldmap_35" : "ui_worldmap_36";
                    }
                }
                mFirstClearObject?.SetActive(s.FirstClear);
                WorldGoldLabel?.ForceText(TextManager.Format("RewardGoldText", s.Gold));
                WorldRuneLabel?.ForceText(s.Rune is { } rune ? TextManager.Format("WorldRewardRuneText2", rune.nRuneReinforce + 1) : "");
                break;
            case DungeonType.DragonRaid:
                mDragonRaidParent?.SetActive(true);
                // no automatic next for the raid
                NextBlockObject?.SetActive(true);
                var d = (int)dm.mDifficultyType;
                DragonRaidTitleLabel?.ForceText((uint)d < (uint)dm.mTodayDragonAttributeType.Length
                    ? SelectDeckPopup.getDragonName(dm.mTodayDragonAttributeType[d]) : "");
                DragonRaidResultLabel?.ForceText(TextManager.GetText(s.Failed ? "DragonRaidFailedText" : "DragonRaidSuccessText"));
                DragonRaidHPLabel?.ForceText(Common.Format("{0:#,##0} / {1:#,##0}", s.DragonHp, s.DragonMaxHp));
                DragonGoldLabel?.ForceText(TextManager.Format("RewardGoldText", s.Gold));
                DragonRaidRuneLabel?.ForceText(s.Rune is { } dragonRune ? TextManager.Format("WorldRewardRuneText2", dragonRune.nRuneReinforce + 1) : "");
                break;
        }
    }

    // a world or raid result's exit: back to the world map
    static partial void LeaveOtherKind(DataManager dm, DungeonType kind, bool failed, ref bool handled)
    {
        if (kind == DungeonType.WorldDungeon && !failed)
        {
            NextDifficultyAfterLastStage(dm);
        }
        if (dm.GM is { } gm)
        {
            gm.LeaveRunToWorldMap(kind);
            handled = true;
        }
    }

    /// <summary>
    /// After a difficulty's last stage is cleared the map opens on the next difficulty's first
    /// world and stage; the last difficulty stays where it is.
    /// </summary>
    public static void NextDifficultyAfterLastStage(DataManager dm)
    {
        var d = dm.mDifficultyType;
        var w = dm.mWorldMapNowWorldIndex;
        if (dm.mWorldMapData is not { } map || !map.isHave(d, w)
            || w < map.GetWorldCount(d) - 1 || dm.mWorldMapNowStageIndex < map.GetStageCount(d, w) - 1)
        {
            return;
        }
        var next = d + 1;
        if (next >= WorldMapDifficultyType.Max || !map.isHave(next, 0))
        {
            return;
        }
        dm.mDifficultyType = next;
        dm.mWorldMapNowWorldIndex = 0;
        dm.mWorldMapNowStageIndex = 0;
    }
}
