/*
 * Draws one dungeon record of a ranker and handles its taps. Build makes the widgets once, as
 * parallel slots of hero and weapon, and must run before Setting, which refills them whenever the
 * popup shows a ranker. Setting keeps the type and the record, then goes by type to NormalSetting
 * or SpecialSetting, and both finish a slot in WeaponSetting. Since a cell is reused, a branch has
 * to switch back on what an earlier record switched off. Taps work on the type and record of the
 * last Setting: a weapon opens its details, and Go enters the dungeon through DungeonProcess.
 */
using System.Globalization;
using System.Text;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Framework.Widgets;

namespace QMSocial;

/// <summary>
/// One dungeon record of a ranker: the ranked value, the five heroes and the five weapons. Every
/// index the record brings (hero jobs, weapon rows) is checked against the tables before it names
/// a picture; what the tables lack shows its "none" mark. A weapon's tap shows its details.
/// </summary>
public sealed class RankingInfoCell : Component
{
    /// <summary>
    /// Taken from the constant that sizes the record's hero and weapon arrays, so that slot s here
    /// is slot s there. Build has five tap handlers and room for five columns; a larger count would
    /// run past the handler array.
    /// </summary>
    public const int Slots = DataManager.RankingSlotCount;

    /// <summary>
    /// Parallel arrays: one index is one party slot in all of them. They hold nulls until Build has
    /// filled them.
    /// </summary>
    public Sprite[] HeroSprites = new Sprite[Slots];
    public Sprite[] HeroGradeSprites = new Sprite[Slots];
    public QMLabel[] HeroLevelLabels = new QMLabel[Slots];
    public SceneObject[] mHeroLockObject = new SceneObject[Slots];
    public SceneObject[] mHeroNoneSprite = new SceneObject[Slots];
    public Sprite[] ItemSprites = new Sprite[Slots];
    public Sprite[] GradeSprites = new Sprite[Slots];
    public Sprite[] AttributeSprites = new Sprite[Slots];
    public Sprite[] ItemBackgroundSprites = new Sprite[Slots];
    public QMButton[] ItemBackgroundButtons = new QMButton[Slots];
    public SceneObject[] mWeaponLockObject = new SceneObject[Slots];
    public SceneObject[] mWeaponNoneSprite = new SceneObject[Slots];

    /// <summary>The cell's own background: its width follows the popup's.</summary>
    public Sprite Frame = null!;
    public QMLabel TitleLabel = null!;
    public QMLabel GoButtonLabel = null!;
    public QMLabel DungeonInfoLabel = null!;
    public SceneObject LockSprite = null!;
    public SceneObject GoDungeonButton = null!;
    public SceneObject GoDungeonLockButton = null!;
    public QMLabel LockLabel = null!;
    public DungeonObject? mDO;
    public RankingData? mRankingData;
    public DungeonType mDungeonType;
    public StringBuilder sb = new();

    private static DataManager DM => DataManager.instance;

    /// <summary>A cell of a dungeon type: title, value, Go buttons, and the rows of heroes and weapons.</summary>
    public static RankingInfoCell Build(UiBuilder ui, string name, string titleKey, bool normal, float width, float height)
    {
        // Six units shorter than the height given, which leaves a gap between rows of the list: a
        // height of 295 gives a frame of 289.
        var frame = ui.Sprite("kit_panel_inner", name).Sliced().Size(width, height - 6).Depth(2).DragScroll();
        var cell = frame.Object.AddComponent<RankingInfoCell>();
        cell.Frame = frame;
        var c = UiBuilder.Under(frame.Object);
        // Positions count from the middle of the frame, so the title line lies 32 below its upper
        // edge: 115.5 at a height of 295.
        var top = height / 2 - 32;
        cell.TitleLabel = LayoutKit.Label(c, "TitleLabel", titleKey, 26, LayoutKit.TitleColor, 260, 40, 3, -width / 2 + 20, top, Pivot.Left);
        // floors and party levels grow with play: the line shrinks rather than break under the Go button
        cell.DungeonInfoLabel = LayoutKit.Label(c, "DungeonInfoLabel",
            normal ? "RankingInfoPopup_NormalInfoText" : "RankingInfoPopup_SpecialInfoText", 22, LayoutKit.TextColor, 250, 40, 3, -40, top, Pivot.Left).OneLine();
        var go = LayoutKit.Button(c, "kit_button_yellow", "GoDungeonButton", "RankingInfoPopup_GoText", 110, 50, 3, width / 2 - 70, top, cell.ClickGo, drag: true);
        cell.GoDungeonButton = go.Object;
        // The label is looked up by name in the finished button; should that child be named
        // otherwise, Build fails here.
        cell.GoButtonLabel = go.Object.FindChild("Label")!.GetComponent<QMLabel>()!;
        // Lies exactly where the Go button lies and is given no click handler. Setting has to show
        // one of the two and hide the other, or they overlap.
        var locked = c.Sprite("kit_button_grey", "GoDungeonLockButton").Sliced().Size(110, 50).At(width / 2 - 70, top).Depth(3).DragScroll();
        cell.GoDungeonLockButton = locked.Object;
        cell.LockLabel = LayoutKit.Label(UiBuilder.Under(locked.Object), "LockLabel", "RankingInfoPopup_GoText", 22, LayoutKit.ButtonTextColor, 90, 40, 4, 0, 0);
        cell.LockSprite = c.Object("LockSprite").Active(false);
        // Listed in slot order, as the loop below takes the handler by slot index.
        Action[] weapons = [cell.ClickWeapon1, cell.ClickWeapon2, cell.ClickWeapon3, cell.ClickWeapon4, cell.ClickWeapon5];
        for (var s = 0; s < Slots; s++)
        {
            // Columns 135 apart around the middle: -270, -135, 0, 135 and 270. The outer pictures,
            // 100 wide, end at 320, inside the half width of 342 of a 684 cell.
            var x = -270 + s * 135;
            // The picture names given in Build only hold until Setting. What matters is the depth:
            // the grade at 4 lies over the hero at 3, the none mark at 5 over both, and the level
            // at 6 on top.
            cell.HeroGradeSprites[s] = c.Sprite("star1", "HeroGrade" + s).Size(100, 100).At(x, 25).Depth(4);
            cell.HeroSprites[s] = c.Sprite("1", "Hero" + s).Size(88, 88).At(x, 25).Depth(3);
            cell.HeroLevelLabels[s] = LayoutKit.Label(c, "HeroLevel" + s, "", 18, LayoutKit.TextColor, 96, 26, 6, x, -14);
            cell.mHeroLockObject[s] = c.Object("HeroLock" + s).Active(false);
            cell.mHeroNoneSprite[s] = c.Sprite("0", "HeroNone" + s).Size(88, 88).At(x, 25).Depth(5).Active(false).Object;

            // The plate carries the button, not the weapon picture, so the slot still takes taps
            // when HideWeapon has switched the pictures off.
            var back = c.Sprite("ItemBackground", "ItemBackground" + s).Size(100, 100).At(x, -85).Depth(3).DragScroll();
            cell.ItemBackgroundSprites[s] = back;
            cell.ItemBackgroundButtons[s] = back.Object.AddComponent<QMButton>();
            cell.ItemBackgroundButtons[s].AddClick(weapons[s]);
            cell.ItemSprites[s] = c.Sprite("ItemBackground", "Item" + s).Size(90, 90).At(x, -85).Depth(4);
            cell.GradeSprites[s] = c.Sprite("star1", "Grade" + s).Size(100, 100).At(x, -85).Depth(5);
            cell.AttributeSprites[s] = c.Sprite("ui_main_25", "Attribute" + s).Size(30, 30).At(x + 34, -51).Depth(6);
            cell.mWeaponLockObject[s] = c.Object("WeaponLock" + s).Active(false);
            cell.mWeaponNoneSprite[s] = c.Label("?", "WeaponNone" + s).FontSize(44).Size(90, 90).At(x, -85).Depth(6).Active(false).Object;
        }
        return cell;
    }

    /// <summary>Fills the cell with a record of a type, or shows it empty (no record).</summary>
    public void Setting(DungeonType dType, RankingData? rData)
    {
        // Kept before the null check below, so that a tap after an empty Setting finds the null
        // record and not the one of the ranker before.
        mDungeonType = dType;
        mRankingData = rData;
        for (var s = 0; s < Slots; s++)
        {
            mHeroLockObject[s].SetActive(false);
            mWeaponLockObject[s].SetActive(false);
        }
        // Without a record there is no Go, even into an unlocked dungeon. The none marks go off as
        // well: they stand for an index the tables lack, not for a missing record.
        if (rData is null)
        {
            DungeonInfoLabel.SetText(["0", "0"]);
            GoDungeonButton.SetActive(false);
            GoDungeonLockButton.SetActive(true);
            for (var s = 0; s < Slots; s++)
            {
                HeroSprites[s].Object.SetActive(false);
                HeroGradeSprites[s].Object.SetActive(false);
                HeroLevelLabels[s].Object.SetActive(false);
                HeroLevelLabels[s].ForceText(TextManager.SafeFormat("Lv.{0}", 0));
                mHeroNoneSprite[s].SetActive(false);
                HideWeapon(s);
                mWeaponNoneSprite[s].SetActive(false);
            }
            return;
        }
        // The normal types come before GoldDungeon in the enum, and the special ones start with
        // it; the order of the enum decides the page.
        if (dType < DungeonType.GoldDungeon)
        {
            NormalSetting(dType, rData);
        }
        else
        {
            SpecialSetting(rData);
        }
    }

    /// <summary>
    /// A normal record shows floor, party level and hero levels, and may offer Go. Job 0 or a
    /// missing hero is the base hero of the slot, a job of the table is shown as such, and any
    /// other index, -1 included, gets the none mark.
    /// </summary>
    private void NormalSetting(DungeonType dType, RankingData rData)
    {
        DungeonInfoLabel.SetText([Text(rData.nFloor), Text(rData.nPartyLevel)]);
        // Go needs three things: the player is viewing a normal dungeon now, this type has an
        // entry, and that entry is unlocked. Otherwise the grey button takes its place.
        var go = DM.mNowViewDungeon < DungeonType.GoldDungeon && DM.vDungeonDataList.TryGetValue(dType, out var data) && data.mUnlockFlag;
        GoDungeonButton.SetActive(go);
        GoDungeonLockButton.SetActive(!go);
        for (var s = 0; s < Slots; s++)
        {
            var hero = Hero(rData, s);
            var job = hero?.nUseJobIndex ?? 0;
            if (job != 0)
            {
                if (IsJob(job))
                {
                    ShowJob(s, job, hero!.nReinforce);
                    mWeaponNoneSprite[s].SetActive(false);
                }
                else
                {
                    HideHero(s);
                }
            }
            else
            {
                // the base hero of that party slot; shown again, as the cell may have hidden it for another ranker
                HeroSprites[s].Object.SetActive(true);
                HeroGradeSprites[s].Object.SetActive(true);
                // Base heroes are numbered through, five to a dungeon type: type 0 has 1 to 5, and
                // slot 2 of type 1 is 5 * 1 + 1 + 2 = 8.
                HeroSprites[s].SpriteName = Text(5 * (int)dType + 1 + s);
                HeroGradeSprites[s].SpriteName = "star1";
                mHeroNoneSprite[s].SetActive(false);
            }
            HeroLevelLabels[s].Object.SetActive(true);
            // Levels are stored from 0 and shown from 1, so a missing hero reads Lv.1. The sum is
            // made in long, as the largest int would wrap to a negative level.
            HeroLevelLabels[s].ForceText(TextManager.SafeFormat("Lv.{0}", (hero?.nLevel ?? 0) + 1L));
            WeaponSetting(s, Weapon(rData, s));
        }
    }

    /// <summary>
    /// A special record shows only its value, with neither hero levels nor Go. Unlike on the normal
    /// page, job -1 counts as unset here and shows the base hero, not the none mark.
    /// </summary>
    private void SpecialSetting(RankingData rData)
    {
        // A value of -1 is shown as 0; other values are shown as they are.
        DungeonInfoLabel.SetText([rData.nFloor == -1 ? "0" : Text(rData.nFloor)]);
        GoDungeonButton.SetActive(false);
        GoDungeonLockButton.SetActive(true);
        for (var s = 0; s < Slots; s++)
        {
            HeroLevelLabels[s].Object.SetActive(false);
            var hero = Hero(rData, s);
            var job = hero?.nUseJobIndex ?? 0;
            if (job is 0 or -1)
            {
                HeroSprites[s].Object.SetActive(true);
                HeroGradeSprites[s].Object.SetActive(true);
                // Whatever the special type, the base party is that of the first normal dungeon,
                // pictures 1 to 5.
                HeroSprites[s].SpriteName = Text(s + 1);
                HeroGradeSprites[s].SpriteName = "star1";
                mHeroNoneSprite[s].SetActive(false);
            }
            else if (IsJob(job))
            {
                ShowJob(s, job, hero!.nReinforce);
            }
            else
            {
                HideHero(s);
            }
            WeaponSetting(s, Weapon(rData, s));
        }
    }

    /// <summary>
    /// A record with fewer slots than the cell gives null for the rest instead of throwing; callers
    /// treat that as job 0.
    /// </summary>
    private static HeroInfo? Hero(RankingData r, int s) => s < r.vHeroInfo.Length ? r.vHeroInfo[s] : null;

    private static UniversalObject? Weapon(RankingData r, int s) => s < r.vUOs.Length ? r.vUOs[s] : null;

    /// <summary>A job of the table other than the empty job 0; a negative or too large index is none.</summary>
    private static bool IsJob(int job) => job > 0 && job < (DM.mHeroJobData?.GetCount() ?? 0);

    /// <summary>
    /// The job must have passed IsJob. The objects are switched on again because HideHero or an
    /// empty record may have switched them off.
    /// </summary>
    private void ShowJob(int s, int job, int reinforce)
    {
        HeroSprites[s].Object.SetActive(true);
        HeroGradeSprites[s].Object.SetActive(true);
        HeroSprites[s].SpriteName = DM.GetRankHeroJobSpriteName(job, reinforce);
        HeroGradeSprites[s].SpriteName = DM.GetRankHeroJobGradeSpriteName(reinforce);
        mHeroNoneSprite[s].SetActive(false);
    }

    /// <summary>
    /// For a job index the table lacks: the mark replaces both pictures, so no picture name is made
    /// from an unchecked number.
    /// </summary>
    private void HideHero(int s)
    {
        HeroSprites[s].Object.SetActive(false);
        HeroGradeSprites[s].Object.SetActive(false);
        mHeroNoneSprite[s].SetActive(true);
    }

    /// <summary>
    /// Leaves the none mark to the caller, which wants it off for an empty slot and on for an
    /// unknown weapon.
    /// </summary>
    private void HideWeapon(int s)
    {
        ItemSprites[s].Object.SetActive(false);
        AttributeSprites[s].Object.SetActive(false);
        GradeSprites[s].Object.SetActive(false);
    }

    /// <summary>
    /// Three cases: -1 or no weapon leaves the slot empty, a row of the table is drawn, and any
    /// other index, or a table not there, shows the question mark. All of them go on to set the
    /// plate at the end.
    /// </summary>
    private void WeaponSetting(int s, UniversalObject? w)
    {
        var index = w?.ItemInfoIndex ?? -1;
        var background = "ItemBackground";
        var table = DM.mWeaponData;
        if (index == -1)
        {
            HideWeapon(s);
            mWeaponNoneSprite[s].SetActive(false);
        }
        else if (table is not null && table.IsExistWeapon(index))
        {
            var row = table.GetWeaponInfo(index);
            // w cannot be null here: a missing weapon gave index -1 and took the first branch.
            var level = w!.stat.sLevel;
            ItemSprites[s].Object.SetActive(true);
            ItemSprites[s].SpriteName = row.mSpriteName;
            Util.PerfectRectSetting(GradeSprites[s], ItemSprites[s], 0.05f);
            AttributeSprites[s].Object.SetActive(true);
            AttributeSprites[s].SpriteName = GetAttributeName(row.mAttributeType);
            GradeSprites[s].Object.SetActive(true);
            // Grades count from 0 and pictures from 1, so grade value 2 gives star3. A legend
            // weapon has its own set, which changes with its level.
            GradeSprites[s].SpriteName = row.mLegendFlag ? legendStarSetting((int)row.mGrade + 1, level) : starSetting((int)row.mGrade + 1);
            mWeaponNoneSprite[s].SetActive(false);
            // The same limit as in legendStarSetting: at level 30 a legend weapon keeps the plain
            // plate, at 31 plate and star both change. Move the two together.
            if (row.mLegendFlag && level > 30)
            {
                background = "ui_transcend1";
            }
        }
        else
        {
            HideWeapon(s);
            mWeaponNoneSprite[s].SetActive(true);
        }
        // the button gives its sprite its normal picture back at every hover, press and close: it
        // must be this weapon's plate on the special page too, or another ranker's stays on it
        ItemBackgroundSprites[s].SpriteName = background;
        // Set beside the sprite itself, as the next hover or press would otherwise bring back the
        // plate the button remembers.
        ItemBackgroundButtons[s].NormalSprite = background;
    }

    /// <summary>
    /// Makes sprite names as well as shown numbers, so the digits must not follow the device's
    /// culture.
    /// </summary>
    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    public string starSetting(int Index) => "star" + Text(Index);

    /// <summary>
    /// With Index 3, level 30 gives ui_legend_star3 and level 31 gives ui_transcend3.
    /// </summary>
    public string legendStarSetting(int Index, int level) => (level <= 30 ? "ui_legend_star" : "ui_transcend") + Text(Index);

    /// <summary>The element icon of a weapon; the empty text for a value that is no element.</summary>
    public static string GetAttributeName(AttributeType type) => type switch
    {
        AttributeType.Fire => "ui_main_25",
        AttributeType.Water => "ui_main_27",
        AttributeType.Thunder => "ui_main_28",
        AttributeType.Earth => "ui_main_26",
        AttributeType.Dark => "ui_main_29",
        AttributeType.Light => "ui_main_36",
        AttributeType.Neutral => "ui_main_47",
        _ => "",
    };

    /// <summary>
    /// Seven colours for index 0 to 6, written as parts of 255; a negative or larger index gives
    /// white instead of failing.
    /// </summary>
    public static Color GetSpecialTitleColor(int index) => index switch
    {
        0 => new Color(255 / 255f, 71 / 255f, 71 / 255f),
        1 => new Color(255 / 255f, 174 / 255f, 71 / 255f),
        2 => new Color(255 / 255f, 250 / 255f, 71 / 255f),
        3 => new Color(74 / 255f, 224 / 255f, 36 / 255f),
        4 => new Color(62 / 255f, 127 / 255f, 255 / 255f),
        5 => new Color(71 / 255f, 73 / 255f, 255 / 255f),
        6 => new Color(123 / 255f, 71 / 255f, 255 / 255f),
        _ => Color.White,
    };

    // ---- taps ----

    public void ClickWeapon1() => WeaponInfoProcess(0);

    /// <summary>
    /// The names count from 1 and the slots from 0, so this one opens slot 1.
    /// </summary>
    public void ClickWeapon2() => WeaponInfoProcess(1);

    public void ClickWeapon3() => WeaponInfoProcess(2);

    public void ClickWeapon4() => WeaponInfoProcess(3);

    public void ClickWeapon5() => WeaponInfoProcess(4);

    /// <summary>The details of the ranker's weapon in a slot; an empty slot shows nothing.</summary>
    public void WeaponInfoProcess(int index)
    {
        // A missing record, a slot past the end of the record and a weapon index of -1 are all
        // turned away here; the popup gets the weapon as the record holds it.
        if (mRankingData is null || Weapon(mRankingData, index) is not { ItemInfoIndex: not -1 } weapon)
        {
            return;
        }
        PopupManager.instance.CreatePopup<RankingItemInfoPopup>(PopupType.RankingItemInfoPopup)?.Setting(weapon);
    }

    public void ClickGo() => DungeonProcess(mDungeonType);

    /// <summary>
    /// The Go button: behind the loading wall into the same dungeon, every popup closed. A normal
    /// dungeon is its view; a special one costs five of its tickets (a toast when they are short).
    /// A special record's cell never shows the button, so only a layout that shows it reaches that.
    /// </summary>
    public void DungeonProcess(DungeonType type)
    {
        IDungeonRun? view;
        if (type <= DungeonType.MagicDungeon)
        {
            // Leaves before anything is changed: without a view the popups stay open and no
            // loading wall goes up.
            if (!DM.mDungeonObjectList.TryGetValue(type, out view) || view is null)
            {
                return;
            }
            DM.mBackupDungeonType = DungeonType.NormalDungeon1;
        }
        else
        {
            // Picks the ticket kind to spend, the number held and the text for too few. Gold and
            // treasure have tickets of their own; the remaining types share the special ticket.
            var (kind, held, lack) = type switch
            {
                DungeonType.GoldDungeon => (SelectDungeonType.GoldDungeon, DM.mGoldDungeonTicket, "GoldDungeonTicketLack"),
                DungeonType.TreasureDungeon => (SelectDungeonType.TreasureDungeon, DM.mTreasureDungeonTicket, "TreasureDungeonTicketLack"),
                _ => (SelectDungeonType.SpecialDungeon, DM.mSpecialTicket, "SpecialDungeonTicketLack"),
            };
            // Checked before anything is spent: with 4 tickets the toast shows and nothing else
            // happens, with 5 the run starts.
            if (held < GoTicketCost)
            {
                PopupManager.instance.CreateToast(TextManager.GetText(lack), false);
                return;
            }
            DM.UseTicket(GoTicketCost, kind);
            DM.addDailyMission(DailyMissionType.SpecialDungeon, 1);
            DM.BuidingExpUp(BuildingType.AttributeLab, (long)DM.mSpecialTicket * Common.SpecialDungeonJoinExp);
            // Reached only once the tickets are spent, so a return added after UseTicket would
            // cost the player tickets without a run.
            view = DM.JoinSpecialDungeon(type);
        }
        // Both kinds of dungeon meet here. The wall goes up before the view changes, and the
        // popups, this cell's own among them, close last.
        QMSceneManager.instance.loadingWallSetting(0);
        QMSceneManager.instance.ChangeView(view.LoadMethod, view.FinishedMethod);
        PopupManager.instance.CloseAllPopup();
    }

    /// <summary>The tickets a Go into a special dungeon costs.</summary>
    public const int GoTicketCost = 5;

    public void ClickSubHero1()
    {
    }

    public void ClickSubHero2()
    {
    }

    public void ClickSubHero3()
    {
    }

    public void ClickSubHero4()
    {
    }

    public void ClickSubHero5()
    {
    }

    public void HeroInfoProcess(int index)
    {
    }

    public void ClickGoX()
    {
    }

    public void EnableInit()
    {
    }
}
