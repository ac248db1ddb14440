/*
 * Builds, fills and leaves the result panels of the treasure, world and dragon raid kinds.
 * BuildOtherKindPanels creates the three panels once and keeps references to the parts that
 * change. After a run, SettleOtherKind and ShowOtherKind both read DataManager.mLastKindResult,
 * the first for the outcome and the second for everything on display, and both ignore it when its
 * kind is not the one asked for. ShowOtherKind stores the rune in mRuneItem, which the two rune
 * methods then read, so it has to run before them. LeaveOtherKind hands the exit to the dungeon
 * screen and reports through its ref flag whether it did.
 */
using QMDefine;
using QMModel;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Features.Dungeons;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>
/// The result panels of the treasure dungeon, the world map's stages and the dragon raid. Their
/// runs are settled by their own loops the moment they end (tickets, clears, stars, rewards, the
/// dragon's hit points); the result shows that settlement (the treasure found, the stars and their
/// conditions, the rune granted, the dragon and its hit points left), and its exit takes a world or
/// raid run back to the world map.
/// </summary>
public sealed partial class SpecialDungeonResultPopup
{
    /// <summary>
    /// Filled by BuildOtherKindPanels and null until then, which is why the code that shows a
    /// result tests each part. The product pictures share one spot, and ShowTreasureProduct decides
    /// which of them is seen.
    /// </summary>
    public QMLabel? mTreasureTitleLabel;
    public QMLabel? mTreasureRewardLabel;
    public SceneObject? EmptyProduct;
    public SceneObject? GoldProduct;
    public SceneObject? Star3Product;
    public SceneObject? Star4Product;
    public SceneObject? Star5Product;
    public SceneObject? Hammer3Product;
    public SceneObject? Hammer4Product;
    public SceneObject? Hammer5Product;

    /// <summary>
    /// The arrays run in parallel: index 0 stands for the clear, 1 and 2 for the time conditions,
    /// and the big star, small star, caption and result label of one index change together.
    /// </summary>
    public QMLabel? WorldTitleLabel;
    public Sprite?[] BigStarSprites = new Sprite?[3];
    public Sprite?[] SmallStarSprites = new Sprite?[3];
    public QMLabel?[] WorldConditionResultLabels = new QMLabel?[3];
    public QMLabel? WorldGoldLabel;
    public SceneObject? WorldEmptyObject;
    public SceneObject? WorldRuneObject;
    public QMLabel? WorldRuneLabel;
    public Widget? mRuneRect;
    public Sprite? mRuneSprite;
    public SceneObject? mFirstClearObject;

    /// <summary>
    /// The raid has its own rune frame, sprite and label rather than sharing the world's, because
    /// its frame has another width and is fitted with other offsets.
    /// </summary>
    public QMLabel? DragonRaidTitleLabel;
    public Sprite? DragonRaidSprite;
    public QMLabel? DragonRaidResultLabel;
    public SceneObject? DragonRaidEmptyObject;
    public SceneObject? DragonRaidRuneObject;
    public Widget? mDragonRaidRuneRect;
    public Sprite? mDragonRaidRuneSprite;
    public QMLabel? DragonRaidRuneLabel;
    public ProgressBar? DragonRaidHPSlider;
    public QMLabel? DragonRaidHPLabel;
    public QMLabel? DragonGoldLabel;

    /// <summary>The rune granted by the result on show; null when none was.</summary>
    public RuneItem? mRuneItem;

    /// <summary>
    /// Chosen by the settled outcome: this one when the raid did not fail, the next one when it
    /// did. The panel is built with this one, and ShowOtherKind sets the right one for each result.
    /// </summary>
    public const string DragonBeatenSprite = "ui_dragon_4";
    public const string DragonHeldOnSprite = "ui_dragon_5";

    /// <summary>How much each rune shape shrinks against the world result's rune frame, and against the raid's wider one.</summary>
    public static readonly RuneFitOffsets WorldRuneFit = new(0.1f, 0.07f, 0f, 0f);
    public static readonly RuneFitOffsets DragonRaidRuneFit = new(1.1f, 1.07f, 0.95f, 1f);

    // the captions beside the three small stars: the clear, then the two times left it needs
    private readonly QMLabel?[] _worldConditionCaptions = new QMLabel?[3];

    /// <summary>
    /// The three parents must exist before this runs, as the null-forgiving reads below rely on it;
    /// Build creates them just before the call.
    /// </summary>
    static partial void BuildOtherKindPanels(SpecialDungeonResultPopup popup)
    {
        var t = UiBuilder.Under(popup.mTreasureParent!);
        t.Sprite("kit_panel_inner", "Background").Sliced().Size(520, 300).At(0, 80).Depth(2);
        popup.mTreasureTitleLabel = LayoutKit.Label(t, "TreasureTitleLabel", "", 34, LayoutKit.TitleColor, 480, 56, 3, 0, 190);
        // one picture of what the roll found: nothing, gold, or a weapon ticket or a hammer of 3, 4 or 5 stars
        const float productY = 105;
        // All eight product pictures stand on the same spot, so two active at once would cover
        // each other.
        popup.EmptyProduct = t.Sprite("ItemBackground", "EmptyProduct").Sliced().Size(100, 100).At(0, productY).Depth(3).Alpha(0.5f).Object;
        popup.GoldProduct = t.Sprite("ui_main_5", "GoldProduct").Size(96, 96).At(0, productY).Depth(3).Object;
        var tickets = new SceneObject[3];
        var hammers = new SceneObject[3];
        for (var g = 0; g < 3; g++)
        {
            // The loop index is the grade, and the stars are three more: grade 0 gives "star3" and
            // "Star3Product", grade 2 gives "star5" and "Star5Product".
            var stars = g + 3;
            var frame = t.Sprite("star" + stars, "Star" + stars + "Product").Sliced().Size(100, 100).At(0, productY).Depth(3);
            // The ticket icon is a child of the star frame, so switching the frame's object on or
            // off takes the icon with it and only the frame needs keeping.
            UiBuilder.Under(frame.Object).Sprite("ui_icon_gamble", "Ticket").Size(72, 72).Depth(4);
            tickets[g] = frame.Object;
            // The brackets make the sum happen before the text is joined: 3 stars give
            // "ui_legendforge_12" and 5 give "ui_legendforge_14", whereas without them 3 stars
            // would give "ui_legendforge_93".
            hammers[g] = t.Sprite("ui_legendforge_" + (9 + stars), "Hammer" + stars + "Product").Size(96, 96).At(0, productY).Depth(3).Object;
        }
        (popup.Star3Product, popup.Star4Product, popup.Star5Product) = (tickets[0], tickets[1], tickets[2]);
        (popup.Hammer3Product, popup.Hammer4Product, popup.Hammer5Product) = (hammers[0], hammers[1], hammers[2]);
        popup.mTreasureRewardLabel = LayoutKit.Label(t, "TreasureRewardLabel", "", 30, LayoutKit.TextColor, 480, 80, 3, 0, 0);

        var w = UiBuilder.Under(popup.mWorldParent!);
        w.Sprite("kit_panel_inner", "Background").Sliced().Size(520, 480).At(0, 0).Depth(2);
        popup.WorldTitleLabel = LayoutKit.Label(w, "WorldTitleLabel", "", 34, LayoutKit.TitleColor, 480, 56, 3, 0, 205);
        for (var i = 0; i < 3; i++)
        {
            // The big stars stand at x -100, 0 and 100 and start with the unlit picture.
            popup.BigStarSprites[i] = w.Sprite("ui_worldmap_36", "BigStar" + DecimalNames.Get(i + 1)).Size(80, 80).At(-100 + 100 * i, 140).Depth(3);
            // Rows go downwards 36 apart: 45, 9 and -27. The caption is anchored at its left edge
            // and the result at its right, so texts of different length stay aligned at the outer
            // sides.
            var y = 45 - 36 * i;
            popup.SmallStarSprites[i] = w.Sprite("ui_worldmap_17", "SmallStar" + DecimalNames.Get(i + 1)).Size(30, 30).At(-215, y).Depth(3);
            popup._worldConditionCaptions[i] = LayoutKit.Label(w, "ConditionLabel" + DecimalNames.Get(i + 1), "", 22, LayoutKit.TextColor, 280, 32, 3, -190, y, Pivot.Left);
            popup.WorldConditionResultLabels[i] = LayoutKit.Label(w, "ConditionResultLabel" + DecimalNames.Get(i + 1), "", 22, LayoutKit.TitleColor, 150, 32, 3, 235, y, Pivot.Right);
        }
        // Only the object is kept, since the text is fixed and just its visibility changes from
        // result to result.
        popup.mFirstClearObject = LayoutKit.Label(w, "FirstClearLabel", "WorldResultFirstClearText", 24, LayoutKit.TitleColor, 300, 36, 3, 0, 85).Object;
        popup.WorldGoldLabel = LayoutKit.Label(w, "WorldGoldLabel", "", 28, LayoutKit.TextColor, 480, 40, 3, 0, -70);
        // The empty socket and the rune object share this place; ShowOtherKind turns on one and
        // turns off the other.
        popup.WorldEmptyObject = w.Sprite("kit_rune_socket", "WorldEmptyObject").Size(104, 104).At(0, -165).Depth(3).Alpha(0.5f).Object;
        popup.WorldRuneObject = w.Object("WorldRuneObject").At(0, -165).With(o =>
        {
            o.Sprite("kit_rune_socket", "Socket").Size(104, 104).At(-80, 0).Depth(3);
            // An 88 frame centred in the 104 socket leaves 8 on each side. The sprite gets no size
            // here because SpriteSetting passes it with this frame to RuneSpriteFit once the rune
            // is known.
            popup.mRuneRect = o.Widget("RuneRect", 88, 88).At(-80, 0);
            popup.mRuneSprite = UiBuilder.Under(popup.mRuneRect.Object).Sprite("Triangle_1", "RuneSprite").Depth(4);
            popup.WorldRuneLabel = LayoutKit.Label(o, "WorldRuneLabel", "", 28, LayoutKit.TextColor, 220, 40, 3, -10, 0, Pivot.Left);
        });

        var r = UiBuilder.Under(popup.mDragonRaidParent!);
        r.Sprite("kit_panel_inner", "Background").Sliced().Size(520, 480).At(0, 0).Depth(2);
        popup.DragonRaidTitleLabel = LayoutKit.Label(r, "DragonRaidTitleLabel", "", 34, LayoutKit.TitleColor, 480, 56, 3, 0, 205);
        popup.DragonRaidSprite = r.Sprite(DragonBeatenSprite, "DragonRaidSprite").Size(140, 140).At(0, 105).Depth(3);
        popup.DragonRaidResultLabel = LayoutKit.Label(r, "DragonRaidResultLabel", "", 30, LayoutKit.TextColor, 480, 44, 3, 0, 15);
        popup.DragonRaidHPSlider = r.ProgressBar("kit_bar_frame", "kit_bar_fill_red", 420, 30, "DragonRaidHPSlider").At(0, -35).Depth(3).Object.GetComponent<ProgressBar>();
        // Same centre as the bar but at depth 6 against the bar's 3, so that the numbers are drawn
        // over the fill.
        popup.DragonRaidHPLabel = LayoutKit.Label(r, "DragonRaidHPLabel", "", 22, LayoutKit.TextColor, 420, 30, 6, 0, -35);
        popup.DragonGoldLabel = LayoutKit.Label(r, "DragonGoldLabel", "", 28, LayoutKit.TextColor, 480, 40, 3, 0, -85);
        popup.DragonRaidEmptyObject = r.Sprite("kit_rune_socket", "DragonRaidEmptyObject").Size(104, 104).At(0, -170).Depth(3).Alpha(0.5f).Object;
        popup.DragonRaidRuneObject = r.Object("DragonRaidRuneObject").At(0, -170).With(o =>
        {
            o.Sprite("kit_rune_socket", "Socket").Size(104, 104).At(-80, 0).Depth(3);
            // wider than the socket: the raid's offsets take the rune back inside it
            popup.mDragonRaidRuneRect = o.Widget("RuneRect", 180, 90).At(-80, 0);
            popup.mDragonRaidRuneSprite = UiBuilder.Under(popup.mDragonRaidRuneRect.Object).Sprite("Triangle_1", "RuneSprite").Depth(4);
            popup.DragonRaidRuneLabel = LayoutKit.Label(o, "DragonRaidRuneLabel", "", 28, LayoutKit.TextColor, 220, 40, 3, -10, 0, Pivot.Left);
        });
    }

    // the run settled itself as it ended: the result reads what it found
    static partial void SettleOtherKind(DataManager dm, DungeonObject run, SpecialRunResult result)
    {
        // The stored settlement may be absent or belong to another kind of run; in that case the
        // result's Failed stays as it came in.
        if (dm.mLastKindResult is { } settled && settled.Kind == run.mDungeonType)
        {
            result.Failed = settled.Failed;
        }
    }

    /// <summary>
    /// Fills and turns on the panel of the result's kind. It turns no other kind's panel off, so
    /// those must already be hidden when it is called.
    /// </summary>
    partial void ShowOtherKind(SpecialRunResult result)
    {
        var dm = DM;
        var s = dm.mLastKindResult;
        // Without a settlement of this very kind the method returns before it touches a panel or
        // mRuneItem, so figures of another kind's run cannot appear here.
        if (s is null || s.Kind != result.Kind)
        {
            return;
        }
        // Set before the switch because SpriteSetting and DragonRaidRuneSetting read the field,
        // not the settlement. A result without a rune sets it to null, which drops the rune of the
        // result shown before.
        mRuneItem = s.Rune;
        switch (s.Kind)
        {
            case DungeonType.TreasureDungeon:
                mTreasureParent?.SetActive(true);
                mTreasureTitleLabel?.ForceText(TextManager.Format(s.Failed ? "TreasureResultPopupCommentText" : "TreasureResultPopupTitleText", dm.mTreasureSelectFloor));
                // A failed run shows the empty picture whatever product the settlement carries.
                ShowTreasureProduct(s.Failed ? TreasureProduct.Empty : s.Product, s.Grade);
                // The failed case has to stay the first arm: arms are tried in order, so a failed
                // run whose product is Gold would otherwise show a gold reward. Grades count from
                // 0, so grade 1 is written as 4.
                mTreasureRewardLabel?.ForceText(s.Product switch
                {
                    _ when s.Failed => "",
                    TreasureProduct.Gold => TextManager.Format("RewardGoldText", s.Gold),
                    TreasureProduct.Hammer => TextManager.Format("TreasureResultPopupComment", s.Grade + 3),
                    TreasureProduct.WeaponTicket => TextManager.Format("TreasureResultTicketText", s.Grade + 3),
                    _ => "",
                });
                break;
            case DungeonType.WorldDungeon:
                mWorldParent?.SetActive(true);
                FirstClearFlag = s.FirstClear;
                // Both indexes count from 0 and are shown from 1: world index 0 with stage index 4
                // reads as 1 and 5.
                WorldTitleLabel?.ForceText(TextManager.Format(s.Failed ? "WorldResultPopup_TItleFailedText" : "WorldResultPopup_TItleSuccessText",
                    dm.mWorldMapNowWorldIndex + 1, dm.mWorldMapNowStageIndex + 1));
                for (var i = 0; i < 3; i++)
                {
                    // a failed run has no stars
                    var lit = i < s.Stars;
                    // Lit follows from the number of stars alone: with 2 stars, indexes 0 and 1
                    // are lit and 2 is grey. The small star and the success text use the same
                    // value, so a row cannot contradict its big star.
                    if (BigStarSprites[i] is { } star)
                    {
                        star.SpriteName = lit ? "ui_worldmap_35" : "ui_worldmap_36";
                    }
                    if (SmallStarSprites[i] is { } small)
                    {
                        small.SpriteName = lit ? WorldSelectCell.StarLit : WorldSelectCell.StarGrey;
                    }
                    // The clear row needs no time, so only entries 1 and 2 of WorldMapClearTime
                    // are read; the table must hold at least three entries.
                    _worldConditionCaptions[i]?.ForceText(i == 0
                        ? TextManager.GetText("WorldResultConditionClearText")
                        : TextManager.Format("WorldResultConditionTimeText", Common.WorldMapClearTime[i]));
                    WorldConditionResultLabels[i]?.ForceText(TextManager.GetText(lit ? "WorldResultSuccessText" : "WorldResultFailedText"));
                }
                mFirstClearObject?.SetActive(s.FirstClear);
                WorldGoldLabel?.ForceText(TextManager.Format("RewardGoldText", s.Gold));
                // Opposite tests on the same rune keep exactly one of the two objects on.
                WorldEmptyObject?.SetActive(s.Rune is null);
                WorldRuneObject?.SetActive(s.Rune is not null);
                WorldRuneLabel?.ForceText(s.Rune is { } rune ? TextManager.Format("WorldRewardRuneText2", rune.nRuneReinforce + 1) : "");
                SpriteSetting();
                break;
            case DungeonType.DragonRaid:
                mDragonRaidParent?.SetActive(true);
                // no automatic next for the raid
                NextBlockObject?.SetActive(true);
                var d = (int)dm.mDifficultyType;
                // The unsigned comparison checks both ends at once: a negative index such as -1
                // turns into a huge number and fails it like one past the end. The title is then
                // empty instead of the array read throwing.
                DragonRaidTitleLabel?.ForceText((uint)d < (uint)dm.mTodayDragonAttributeType.Length
                    ? SelectDeckPopup.getDragonName(dm.mTodayDragonAttributeType[d]) : "");
                if (DragonRaidSprite is { } dragon)
                {
                    dragon.SpriteName = s.Failed ? DragonHeldOnSprite : DragonBeatenSprite;
                }
                DragonRaidResultLabel?.ForceText(TextManager.GetText(s.Failed ? "DragonRaidFailedText" : "DragonRaidSuccessText"));
                DragonRaidHPLabel?.ForceText(Common.Format("{0:#,##0} / {1:#,##0}", s.DragonHp, s.DragonMaxHp));
                if (DragonRaidHPSlider is { } bar)
                {
                    // The cast comes before the division so that the fraction survives: 250 of
                    // 1000 gives 0.25. A maximum of zero gives an empty bar rather than a division
                    // by zero.
                    bar.Value = s.DragonMaxHp > 0 ? (float)s.DragonHp / s.DragonMaxHp : 0f;
                }
                DragonGoldLabel?.ForceText(TextManager.Format("RewardGoldText", s.Gold));
                DragonRaidEmptyObject?.SetActive(s.Rune is null);
                DragonRaidRuneObject?.SetActive(s.Rune is not null);
                DragonRaidRuneLabel?.ForceText(s.Rune is { } dragonRune ? TextManager.Format("WorldRewardRuneText2", dragonRune.nRuneReinforce + 1) : "");
                DragonRaidRuneSetting();
                break;
        }
    }

    /// <summary>Shows only the picture of what the treasure roll found (grade 0-2 for 3-5 stars).</summary>
    private void ShowTreasureProduct(TreasureProduct product, int grade)
    {
        // Grade plays no part for Empty and Gold. For a ticket or hammer it must be 0 to 2; with
        // any other value no picture is on.
        EmptyProduct?.SetActive(product == TreasureProduct.Empty);
        GoldProduct?.SetActive(product == TreasureProduct.Gold);
        SceneObject?[] tickets = [Star3Product, Star4Product, Star5Product];
        SceneObject?[] hammers = [Hammer3Product, Hammer4Product, Hammer5Product];
        for (var g = 0; g < 3; g++)
        {
            // Each picture is set on every call, on or off, so nothing of the last result stays: a
            // ticket of grade 1 leaves only Star4Product active.
            tickets[g]?.SetActive(product == TreasureProduct.WeaponTicket && g == grade);
            hammers[g]?.SetActive(product == TreasureProduct.Hammer && g == grade);
        }
    }

    /// <summary>The world result's rune picture, fitted to its frame by the rune's shape.</summary>
    public void SpriteSetting()
    {
        // With no rune the sprite keeps its former picture, which goes unseen because
        // ShowOtherKind hides the object around it.
        if (mRuneItem is { } rune && mRuneSprite is { } sprite)
        {
            RuneSpriteFit.Fit(DM, rune, mRuneRect, sprite, WorldRuneFit);
        }
    }

    /// <summary>The raid result's rune picture (the day's rune), fitted to its wider frame by the rune's shape.</summary>
    public void DragonRaidRuneSetting()
    {
        if (mRuneItem is { } rune && mDragonRaidRuneSprite is { } sprite)
        {
            // The frame and the offsets belong together: these offsets are meant for the 180 by 90
            // frame, so a change to one calls for a change to the other.
            RuneSpriteFit.Fit(DM, rune, mDragonRaidRuneRect, sprite, DragonRaidRuneFit);
        }
    }

    // a world or raid result's exit: back to the world map
    static partial void LeaveOtherKind(DataManager dm, DungeonType kind, bool failed, ref bool handled)
    {
        // Only a world run that succeeded gets this step, and it comes before the screen is left,
        // so the world map is entered with its effect already in place.
        if (kind == DungeonType.WorldDungeon && !failed)
        {
            dm.Dungeons.NextDifficultyAfterLastStage();
        }
        // Handled becomes true only when a dungeon screen was found and told to leave. Otherwise
        // the caller's value stands, and the caller can tell that the exit is still its own to
        // carry out.
        if (WorldServices.Find<IDungeonScreen>() is { } screen)
        {
            screen.LeaveRunToWorldMap(kind);
            handled = true;
        }
    }
}
