using QMDefine;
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
/// The last step before a special dungeon (PopupType 46): the deck kept for the kind, its five hero
/// jobs and five weapons (each chosen in its picker), what the run costs and what it can give, and
/// the automatic start and next switches the result obeys. Its start button tests the entry, pays
/// what is paid at entry and hands over to the special run.
/// </summary>
[ScenePopup(PopupType.SelectDeckPopup)]
public sealed partial class SelectDeckPopup : PopupBase, IRefreshPopup
{
    public DataManager DM = null!;
    public DungeonType mDungeonType;
    public bool mClickFlag;
    public bool JoinFlag;
    public long mHPMax;

    public Sprite?[] HeroSprites = new Sprite?[5];
    public Button?[] HeroButtons = new Button?[5];
    public Sprite?[] HeroStarSprites = new Sprite?[5];
    public SceneObject?[] HeroPlusSprites = new SceneObject?[5];
    public SceneObject?[] WeaponPlusSprites = new SceneObject?[5];
    public InventoryObject?[] UseWeaponObjects = new InventoryObject?[5];
    public QMLabel? TitleLabel;
    public SceneObject? BottomGoldDungeon;
    public SceneObject? BottomWeeklyDungeon;
    public SceneObject? BottomTreasureDungeon;
    public SceneObject? BottomWorldDungeon;
    public SceneObject? DragonRaidParent;
    public SceneObject? GoldTicketSprite;
    public SceneObject? WeeklyTicketSprite;
    public SceneObject? TreasureTicketSprite;
    public SceneObject? WorldTicketSprite;
    public QMLabel? TicketCountLabel;

    /// <summary>The automatic switches and their countdown at the foot.</summary>
    public SpecialDungeonResultPopup.AutomaticRow Automatic = new();
    public Sprite? WeeklyRewardAttributeStoneSprite;
    public QMLabel? WeeklyRewardCountLabel;
    public SceneObject?[] TreasureLockObject = new SceneObject?[3];
    public QMLabel?[] TreasureLockLabel = new QMLabel?[3];
    public QMLabel? WorldProductGoldLabel;
    public QMLabel? WorldProductRuneLabel;
    public Sprite? DragonRaidRuneSprite;
    public QMLabel? DragonRaidRuneLevelLabel;
    public Sprite? DragonRaidAttributeSprite;
    public QMLabel? DragonRaidSkillLabel;
    public QMLabel? DragonRaidHPLabel;
    public ProgressBar? DragonRaidSlider;
    public QMButton? CloseButton;

    private static readonly string[] s_dragonNameKeys =
        ["FireDragonText", "WaterDragonText", "ThunderDragonText", "EarthDragonText", "DarkDragonText", "LightDragonText", "NeutralDragonText"];

    private static readonly (string Key, float Factor)[] s_runeShapes =
    [
        ("RuneName_TriangleText", 1.5f), ("RuneName_RectangleText", 1.6f), ("RuneName_PentagonText", 1.57f),
        ("RuneName_HexagonText", 1.45f), ("RuneName_CircleText", 1.5f), ("RuneName_StarText", 1.5f),
    ];

    public SceneObject? NextBlockObject => Automatic.NextBlock;
    public SceneObject? AutoTimeBackground => Automatic.Background;
    public QMLabel? AutoTimeCountLabel => Automatic.CountLabel;

    private Deck? CurrentDeck => DM.vDeckStorage.GetValueOrDefault(DM.mDeckType);

    public override void InitializePopup()
    {
        WireDialog();
        ePopupAniType = PopupAnimationType.Scale2;
        DM = DataManager.instance;
        DeleteDelegate = DeleteMethod;
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    // the slots follow the deck while the popup is shown
    private readonly Listening _deck = new();

    public override void EnablePopup()
    {
        _deck.Stop();
        _deck.To((DM ??= DataManager.instance).Dungeons.Decks, _ => Refresh());
    }

    public override void DisablePopup() => _deck.Stop();

    public override void UpdatePopup()
    {
        RollRaidDayWhenDue();
        // a picker over the deck holds the countdown: the run would start behind it, without the choice;
        // and a deck the player closed starts nothing while it fades out; nor does the return from the
        // background while it waits for the server, the runs standing still
        var held = PopupManager.instance.GetTopDepthPopupType() != ePopupType || IsClosing || DM.mBackgroundCheck;
        if (Automatic.Countdown(DM, World.Clock.UnscaledDeltaTime, held) && !JoinFlag)
        {
            JoinDungeon();
        }
    }

    // ---- opening -----------------------------------------------------------------------------------

    /// <summary>Fills the popup for a deck and its dungeon; both automatic modes start switched off.</summary>
    public void Setting(DeckType deckType, DungeonType dType)
    {
        DM = DataManager.instance;
        DM.JobInitialize();
        ResetAutomatic();
        DM.mDeckType = deckType;
        mDungeonType = dType;
        mClickFlag = JoinFlag = false;
        NextBlockObject?.SetActive(false);
        foreach (var icon in new[] { GoldTicketSprite, WeeklyTicketSprite, TreasureTicketSprite, WorldTicketSprite })
        {
            icon?.SetActive(false);
        }
        TicketCountLabel?.ForceText("-5");
        Refresh();
        foreach (var panel in new[] { BottomGoldDungeon, BottomWeeklyDungeon, BottomTreasureDungeon, BottomWorldDungeon, DragonRaidParent })
        {
            panel?.SetActive(false);
        }
        switch (deckType)
        {
            case DeckType.Gold:
                TitleLabel?.ForceText(TextManager.GetText("GoldDungeonTitleText"));
                BottomGoldDungeon?.SetActive(true);
                NextBlockObject?.SetActive(true);
                GoldTicketSprite?.SetActive(true);
                break;
            case >= DeckType.Week_Fire and <= DeckType.Week_Neutral:
                var e = deckType - DeckType.Week_Fire;
                TitleLabel?.ForceText(TextManager.GetText(DungeonObject.SpecialTitleKey(dType)) + " " + DecimalNames.Get(DM.mWeeklySelectFloor));
                BottomWeeklyDungeon?.SetActive(true);
                if (WeeklyRewardAttributeStoneSprite is not null)
                {
                    WeeklyRewardAttributeStoneSprite.SpriteName = WeaponLook.AttributeStone((AttributeType)e) ?? "";
                }
                // what a clear pays: every monster's stones of the stage, with the village's bonus;
                // the whole range goes into the count text: "10~20개", and "x10~20" where the count leads
                var stones = DM.mWeeklyDungeonData?.GetRewardCount(dType, DM.mWeeklySelectFloor - 1) ?? default;
                var bonus = DM.GetBuildingAbilityValue(Features.Dungeons.Dungeons.WeeklyBonusAbility(dType));
                WeeklyRewardCountLabel?.ForceText(TextManager.Format("Common_Count",
                    Common.Format("{0}~{1}", Features.Dungeons.Dungeons.WithWeeklyBonus(stones.Min, bonus), Features.Dungeons.Dungeons.WithWeeklyBonus(stones.Max, bonus))));
                WeeklyTicketSprite?.SetActive(true);
                break;
            case DeckType.Treasure:
                TitleLabel?.ForceText(TextManager.GetText("TreasureDungeonTitleText") + " " + DecimalNames.Get(DM.mTreasureSelectFloor));
                BottomTreasureDungeon?.SetActive(true);
                for (var k = 0; k < TreasureLockObject.Length; k++)
                {
                    TreasureLockObject[k]?.SetActive(DM.mTreasureSelectFloor < Common.TreasureOpenStage[k]);
                    TreasureLockLabel[k]?.ForceText(TextManager.Format("TreasureOpenStageText", Common.TreasureOpenStage[k]));
                }
                TreasureTicketSprite?.SetActive(true);
                break;
            case DeckType.World:
                TitleLabel?.ForceText(TextManager.GetText("WorldDungeonTitleText"));
                BottomWorldDungeon?.SetActive(true);
                WorldPanel();
                WorldTicketSprite?.SetActive(true);
                TicketCountLabel?.ForceText("-" + DecimalNames.Get(DM.WorldStageTickets()));
                break;
            case DeckType.DragonRaid:
                DragonRaidParent?.SetActive(true);
                RaidSetting();
                NextBlockObject?.SetActive(true);
                WorldTicketSprite?.SetActive(true);
                break;
        }
    }

    /// <summary>The day's dragon of the difficulty: its name, rune, element, skill, hit points and the tickets it costs.</summary>
    private void RaidSetting()
    {
        TitleLabel?.ForceText(getDragonName(DM.mTodayDragonAttributeType[Difficulty]));
        SpriteSetting();
        DragonAttributeSetting();
        DragonSkillSetting();
        DragonHp();
        TicketCountLabel?.ForceText("-" + DecimalNames.Get(DM.RaidTickets()));
    }

    /// <summary>
    /// A raid deck kept open past midnight: the world map behind it rolls the new day's dragons only
    /// once nothing covers it, so the deck rolls them itself and shows them, and its entry meets
    /// today's dragon at today's price rather than yesterday's.
    /// </summary>
    private void RollRaidDayWhenDue()
    {
        if (DM.mDeckType == DeckType.DragonRaid && DM.DragonRaidRollIfDue())
        {
            RaidSetting();
        }
    }

    private int Difficulty => Math.Clamp((int)DM.mDifficultyType, 0, DataManager.DragonRaidCount - 1);

    /// <summary>Redraws the ten slots from the deck; a weapon that is no longer owned leaves it.</summary>
    public void Refresh()
    {
        if (CurrentDeck is not { } deck)
        {
            return;
        }
        for (var i = 0; i < 5; i++)
        {
            var job = deck.HeroIndexs[i];
            var portrait = GetHeroJobSpriteName(job);
            if (HeroSprites[i] is { } hero)
            {
                hero.SpriteName = portrait;
            }
            if (HeroButtons[i] is { } button)
            {
                button.NormalSprite = portrait;
            }
            if (HeroStarSprites[i] is { } star)
            {
                star.SpriteName = getStar(job);
            }
            HeroPlusSprites[i]?.SetActive(job == 0);

            var slot = UseWeaponObjects[i];
            // a deck holds a weapon once: a later slot naming it again (an older save's empty deck
            // named weapon 0 five times) is empty
            if (Array.IndexOf(deck.ItemIndexs, deck.ItemIndexs[i]) < i)
            {
                deck.ItemIndexs[i] = -1;
            }
            var weapon = deck.ItemIndexs[i] == -1 ? null : DM.GetInventoryItem(deck.ItemIndexs[i]);
            if (weapon is null)
            {
                deck.ItemIndexs[i] = -1;
                slot?.Empty();
            }
            else
            {
                // drawn without stamping the weapon with the dungeon in view: a deck is no party slot
                slot?.InvtoryInit(weapon.UniversalIndex);
            }
            WeaponPlusSprites[i]?.SetActive(weapon is null);
            slot?.LockObject?.SetActive(false);
        }
    }

    /// <summary>The portrait of a job: "1" for none, five per regular job by its reinforcement, one per special job.</summary>
    public string GetHeroJobSpriteName(int index)
    {
        if (index <= 0 || index >= DM.vHeroJobList.Count)
        {
            return "1";
        }
        return DM.GetRankHeroJobSpriteName(index, DM.vHeroJobList[index].nReinforce);
    }

    /// <summary>"star1" .. "star5" by a job's reinforcement 0-4; "star1" otherwise.</summary>
    public string getStar(int index) =>
        DM.GetRankHeroJobGradeSpriteName((uint)index < (uint)DM.vHeroJobList.Count ? DM.vHeroJobList[index].nReinforce : 0);

    /// <summary>The dragon's name by its attribute (the fire dragon for a value off the table).</summary>
    public static string getDragonName(AttributeType attribute)
    {
        var a = (int)attribute;
        return TextManager.GetText((uint)a < (uint)s_dragonNameKeys.Length ? s_dragonNameKeys[a] : s_dragonNameKeys[0]);
    }

    /// <summary>The stage's gold range and the run of rune levels it can give (up to the first without a chance).</summary>
    private void WorldPanel()
    {
        if (DM.WorldStageRow(DM.mDifficultyType, DM.mWorldMapNowWorldIndex, DM.mWorldMapNowStageIndex) is not { } row)
        {
            return;
        }
        // the range the clear's roll pays (its top is one below the row's maximum)
        var gold = Features.Dungeons.Dungeons.WorldGoldPaid(row.nGold);
        WorldProductGoldLabel?.ForceText(TextManager.Format("WorldRewardGoldText", gold.Min, gold.Max));
        var runes = row.vRuneIndexList ?? [];
        var percents = row.vRunePerList ?? [];
        var first = runes.Length > 0 ? runes[0] : 0;
        var last = first;
        for (var i = 0; i < runes.Length && i < percents.Length && percents[i] != 0; i++)
        {
            last = runes[i];
        }
        WorldProductRuneLabel?.ForceText(TextManager.Format("WorldRewardRuneText", first, last));
    }

    /// <summary>The rune the raid of the day gives: its picture grown by its shape and its level.</summary>
    public void SpriteSetting()
    {
        var d = Difficulty;
        var shape = DM.mDragonRaidRuneType[d];
        var level = DM.mDragonRaidRewardIndex[d];
        if (DragonRaidRuneSprite is { } sprite && DM.vRuneNameList.TryGetValue(shape, out var names) && (uint)level < (uint)names.Count)
        {
            sprite.SpriteName = names[level];
            sprite.MakePixelPerfect();
            var s = (int)shape;
            var factor = (uint)s < (uint)s_runeShapes.Length ? s_runeShapes[s].Factor : 1f;
            sprite.SetSize(sprite.Width * factor, sprite.Height * factor);
        }
        var k = (int)shape;
        if ((uint)k < (uint)s_runeShapes.Length)
        {
            DragonRaidRuneLevelLabel?.ForceText(TextManager.Format(s_runeShapes[k].Key, level + 1));
        }
    }

    /// <summary>Today's dragon's attribute mark.</summary>
    public void DragonAttributeSetting()
    {
        var sprite = DungeonObject.MonsterAttributeSprite(DM.mTodayDragonAttributeType[Difficulty]);
        if (DragonRaidAttributeSprite is not null && sprite.Length > 0)
        {
            DragonRaidAttributeSprite.SpriteName = sprite;
        }
    }

    /// <summary>Today's dragon's skill.</summary>
    public void DragonSkillSetting() => DragonRaidSkillLabel?.ForceText(DungeonObject.DragonSkillText(DM));

    private void DragonHp()
    {
        var d = Difficulty;
        mHPMax = DM.sDragonsMaxHp[d];
        DragonRaidHPLabel?.ForceText(Common.Format("{0:#,##0} / {1:#,##0}", DM.sDragonsNowHp[d], mHPMax));
        if (DragonRaidSlider is not null)
        {
            DragonRaidSlider.Value = mHPMax > 0 ? DM.sDragonsNowHp[d] / (float)mHPMax : 0f;
        }
    }

    // ---- the pickers ---------------------------------------------------------------------------------

    public void ClickSelectHero1() => SelectHeroProcess(0);

    public void ClickSelectHero2() => SelectHeroProcess(1);

    public void ClickSelectHero3() => SelectHeroProcess(2);

    public void ClickSelectHero4() => SelectHeroProcess(3);

    public void ClickSelectHero5() => SelectHeroProcess(4);

    public void ClickSelectWeapon1() => SelectWeaponProcess(0);

    public void ClickSelectWeapon2() => SelectWeaponProcess(1);

    public void ClickSelectWeapon3() => SelectWeaponProcess(2);

    public void ClickSelectWeapon4() => SelectWeaponProcess(3);

    public void ClickSelectWeapon5() => SelectWeaponProcess(4);

    /// <summary>The job picker for deck slot <paramref name="index"/>.</summary>
    public void SelectHeroProcess(int index)
    {
        DM.mSelectHeroOrder = index;
        PopupManager.Open<ISettingPopup>(PopupType.SelectJobPopup)?.Setting();
    }

    /// <summary>The weapon picker for deck slot <paramref name="index"/>.</summary>
    public void SelectWeaponProcess(int index)
    {
        DM.mSelectItemOrder = index;
        PopupManager.Open<SelectItemPopup>(PopupType.SelectItemPopup)?.Setting(LimitGradeType.None, true);
    }

    // ---- automatic play ------------------------------------------------------------------------------

    /// <summary>Repeat the same stage after the run; refused for a deck without a weapon.</summary>
    public void ClickAutoStart() => SwitchAutomatic(next: false);

    /// <summary>Go on to the next stage after the run; nothing for the gold dungeon.</summary>
    public void ClickAutoNext()
    {
        if (mDungeonType == DungeonType.GoldDungeon)
        {
            return;
        }
        SwitchAutomatic(next: true);
    }

    private void SwitchAutomatic(bool next)
    {
        if (DM.IsDeckEmpty(DM.mDeckType))
        {
            PopupManager.instance.CreateToast(TextManager.GetText("SpecialDungeonEmptyWeaponText"), false);
            JoinFlag = mClickFlag = false;
            return;
        }
        Automatic.Toggle(DM, next);
    }

    private void ResetAutomatic() => Automatic.Reset(DM);

    // ---- entry ---------------------------------------------------------------------------------------

    /// <summary>
    /// Tries to enter: the deck must hold a weapon, the kind be open and its tickets held; what the
    /// kind pays at entry is taken, and the special run starts behind the loading wall. A refusal
    /// says why and leaves the popup to try again.
    /// </summary>
    public void JoinDungeon()
    {
        if (mClickFlag)
        {
            return;
        }
        mClickFlag = true;
        RollRaidDayWhenDue();
        DM.JobInitialize();
        DM.mBackupDungeonType = DungeonType.NormalDungeon1;
        JoinFlag = true;
        var deck = DM.mDeckType;
        var refusal = DM.CheckSpecialEntry(deck, clearCheck: false);
        if (refusal != SpecialEntryRefusal.None)
        {
            var key = RefusalTextKey(refusal, deck);
            ResetAutomatic();
            JoinFlag = mClickFlag = false;
            if (key.Length > 0)
            {
                PopupManager.instance.CreateToast(TextManager.GetText(key), false);
            }
            return;
        }
        DM.StartSpecialRun(deck);
        ClosePopup();
    }

    /// <summary>The toast of a refusal ("" for none: a full rune inventory has shown its own advice).</summary>
    public static string RefusalTextKey(SpecialEntryRefusal refusal, DeckType deck) => refusal switch
    {
        SpecialEntryRefusal.EmptyDeck => "SpecialDungeonEmptyWeaponText",
        SpecialEntryRefusal.WeeklyClosed => "WeeklyDungeonClosedText",
        SpecialEntryRefusal.StageLocked => "SpecialStageLockedText",
        SpecialEntryRefusal.NotReady => "SpecialDungeonNotReadyText",
        SpecialEntryRefusal.AllCleared => "AllClearStageText",
        SpecialEntryRefusal.RaidCleared => "SDP_ClearRaidDungeonText",
        SpecialEntryRefusal.TicketLack => deck switch
        {
            DeckType.Gold => "GoldDungeonTicketLack",
            DeckType.Treasure => "TreasureDungeonTicketLack",
            DeckType.World or DeckType.DragonRaid => "WorldDungeonTicketLack",
            _ => "SpecialDungeonTicketLack",
        },
        _ => "",
    };

    /// <summary>Only marks an attempt under way.</summary>
    public void ClickYesButton()
    {
        if (!mClickFlag)
        {
            mClickFlag = true;
        }
    }

    public void DeleteMethod() => ClosePopup();
}
