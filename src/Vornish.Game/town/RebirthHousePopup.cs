using System.Globalization;
using System.Text;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Features.Village;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

/// <summary>
/// The rebirth house: the points each normal dungeon's floors would give, the bonuses and the
/// total, and the normal and the double (magic-stone) rebirth. While it is open the normal
/// dungeons hold still. A rebirth plays its animation for 3.6 s of real time with touches
/// blocked, then puts the dungeons back to floor 1, pays the points, saves and closes every popup.
/// </summary>
[ScenePopup(PopupType.RebirthHousePopup)]
public sealed partial class RebirthHousePopup : PopupBase, ISettingPopup
{
    /// <summary>Real-time seconds the rebirth animation plays before the rebirth happens.</summary>
    public const float RebornSeconds = 3.6f;

    public const int NormalDungeons = 5;

    public DataManager? DM;
    public QMLabel MagicStoneLabel = null!;
    public QMLabel RebirthPointLabel = null!;
    public QMLabel[] mDungeonStageLabels = new QMLabel[NormalDungeons];
    public QMLabel[] mDungeonRebirthPoints = new QMLabel[NormalDungeons];
    public QMLabel mWeapon7GradeCountLabel = null!;
    public QMLabel mWeaponRebirthPointLabel = null!;
    public QMLabel mRebirthBonusLabel = null!;
    public QMLabel mVillageBonusLabel = null!;
    public QMLabel mTotalLabel = null!;
    public SceneObject RebornObject = null!;
    public long rebirthPoint;
    public StringBuilder stringBuilder = new();
    public double ReborningTime;
    public bool ReborningInit;
    public long backupRebirthPoint = -1;
    public int backupMagicStone = -1;
    public TweenPosition? RebrithObjectTP;
    public TweenAlpha? RebrithObjectTA;
    public TweenRotation? BackLight1TR;
    public TweenScale? BackLight2TS;
    public TweenRotation? BackLight2TR;
    public QMButton CloseButton = null!;
    public bool Cash;

    // what each label shows now, so that the per-frame refresh writes only what changed
    private readonly long[] _shown = new long[2 * NormalDungeons + 4];

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        DeleteDelegate = DeleteMethod;
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    /// <summary>Fills the house right after it opens: the breakdown, the star-7 weapons, the wallet.</summary>
    public void Setting()
    {
        var dm = DM ??= DataManager.instance;
        Array.Fill(_shown, long.MinValue);
        Breakdown(dm, true);
        RebirthPointLabel.ForceText(Common.Format(Common.numberFormat, dm.sRebirthPoint64));
        MagicStoneLabel.ForceText(Common.Format(Common.numberFormat, dm.sCash));
        RebornObject.SetActive(false);
        ReborningTime = 0;
        ReborningInit = false;
    }

    /// <summary>Holds the dungeons again and recomputes the breakdown (the star-7 labels stay as they are).</summary>
    public void RealTimeRefresh() => Breakdown(DM ??= DataManager.instance, false);

    /// <summary>The points of one dungeon's floors, in 64 bits.</summary>
    public long PointCalculate(int index, int stageCount) => RebirthPoints.FloorPoints(Common.RebirthStagePoint[index], stageCount);

    private void Breakdown(DataManager dm, bool star7Labels)
    {
        long floors = 0;
        for (var d = 0; d < NormalDungeons; d++)
        {
            var type = (DungeonType)d;
            if (dm.TryGetRun(type, out var run))
            {
                run.DungeonPause(true);
            }
            dm.vDungeonDataList.TryGetValue(type, out var data);
            var floor = data?.sDungeonLevel ?? 0;
            Show(mDungeonStageLabels[d], d, floor, "{0} Stage");
            long p = 0;
            if (data?.mUnlockFlag == true)
            {
                p = dm.Village.WithRebirthFloorBonuses(PointCalculate(d, floor), floor);
            }
            Show(mDungeonRebirthPoints[d], NormalDungeons + d, p, "{0}");
            floors += p;
        }
        var village = dm.Village.RebirthVillageBonus(floors);
        Show(mVillageBonusLabel, 2 * NormalDungeons, village, "{0}");
        var lab = dm.Village.RebirthLabBonus(floors);
        Show(mRebirthBonusLabel, 2 * NormalDungeons + 1, lab, "{0}");
        var star7 = dm.GetWeaponCountFormGrade(Grade.Star7);
        if (star7Labels)
        {
            mWeapon7GradeCountLabel.ForceText(star7.ToString(CultureInfo.InvariantCulture));
            mWeaponRebirthPointLabel.ForceText(((long)star7 * Common.Rebirth7GradePoint).ToString(CultureInfo.InvariantCulture));
        }
        rebirthPoint = floors + village + lab + (long)star7 * Common.Rebirth7GradePoint;
        Show(mTotalLabel, 2 * NormalDungeons + 2, rebirthPoint, Common.numberFormat);
    }

    private void Show(QMLabel label, int slot, long value, string format)
    {
        if (_shown[slot] == value)
        {
            return;
        }
        _shown[slot] = value;
        label.ForceText(Common.Format(format, value));
    }

    private static int FirstDungeonFloor(DataManager dm) =>
        dm.vDungeonDataList.TryGetValue(DungeonType.NormalDungeon1, out var d) ? d.sDungeonLevel : 0;

    private readonly Listening _wallet = new();

    /// <summary>While shown, the rebirth points and the magic stones follow the wallet.</summary>
    public override void EnablePopup()
    {
        var wallet = (DM ??= DataManager.instance).Wallet;
        _wallet.Stop();
        _wallet.To(wallet.RebirthPoint64, v => WalletLabel.Follow(RebirthPointLabel, v, ref backupRebirthPoint));
        _wallet.To(wallet.Cash, v => WalletLabel.Follow(MagicStoneLabel, v, ref backupMagicStone));
    }

    public override void DisablePopup() => _wallet.Stop();

    /// <summary>Ends the animation when its time is up.</summary>
    public override void UpdatePopup()
    {
        var dm = DM ??= DataManager.instance;
        if (!ReborningInit)
        {
            return;
        }
        // touches stay blocked for the whole animation, whatever lifted the block meanwhile (the
        // sign-in's answer after the game came back from the background)
        if (!dm.mTouchBlockFlag)
        {
            dm.TouchBlock(true, false);
        }
        if ((dm.Game?.ReborningFlag ?? true) && World.Clock.RealTimeSinceStartup - ReborningTime > RebornSeconds)
        {
            ReborningInit = false;
            RebirthProcess();
        }
    }

    public override void LateUpdatePopup()
    {
        // a house on its way out holds nothing: the close has let the dungeons go
        if (!mCloseFlag)
        {
            RealTimeRefresh();
        }
    }

    /// <summary>The normal rebirth, from floor 100 of the first dungeon.</summary>
    public void ClickRebirth()
    {
        var dm = DM ??= DataManager.instance;
        if (dm.mRebirthingFlag)
        {
            return;
        }
        if (FirstDungeonFloor(dm) < Common.RebirthStageMinValue)
        {
            PopupManager.Toast("RebirthLessStageText", Common.RebirthStageMinValue);
            return;
        }
        Cash = false;
        dm.mRebirthingFlag = true;
        RebornPlay(false);
    }

    /// <summary>The double rebirth for 200 magic stones, from floor 100 of the first dungeon.</summary>
    public void Click2xRebirth()
    {
        var dm = DM ??= DataManager.instance;
        if (dm.mRebirthingFlag)
        {
            return;
        }
        if (FirstDungeonFloor(dm) < Common.RebirthStageMinValue)
        {
            PopupManager.Toast("RebirthLessStageText", Common.RebirthStageMinValue);
            return;
        }
        if (dm.sCash < Common.RebirthCost)
        {
            SelectPopup.ShowMagicStoneLack();
            return;
        }
        Cash = true;
        dm.mRebirthingFlag = true;
        RebornPlay(true);
    }

    /// <summary>Starts the animation with touches blocked (the kind of rebirth is in <see cref="Cash"/>).</summary>
    public void RebornPlay(bool DoubleReward)
    {
        var dm = DM ??= DataManager.instance;
        ReborningTime = World.Clock.RealTimeSinceStartup;
        ReborningInit = true;
        if (dm.Game is { } gm)
        {
            gm.ReborningFlag = true;
        }
        RebornObject.SetActive(true);
        foreach (var t in new Tweener?[] { RebrithObjectTP, RebrithObjectTA, BackLight1TR, BackLight2TS, BackLight2TR })
        {
            t?.PlayForward();
            t?.ResetToBeginning();
        }
        dm.TouchBlock(true, false);
    }

    /// <summary>
    /// The rebirth itself, once the animation has run: the floors go back to 1 and the points
    /// (twice as many for the double rebirth, which costs its magic stones) are paid and saved.
    /// Below floor 100 it is refused with a toast and everything the button set is undone.
    /// </summary>
    public void RebirthProcess()
    {
        var dm = DM ??= DataManager.instance;
        if (FirstDungeonFloor(dm) < Common.RebirthStageMinValue)
        {
            RefuseRebirth(dm);
            return;
        }
        dm.TouchBlock(true, false);
        dm.Rebirth();
        var p = dm.Village.PayRebirth(rebirthPoint, Cash);
        dm.TouchBlock(false, false);
        PopupManager.Toast("RebirthCompleteText", p);
        dm.AddAchievementCount(AchievementType.Rebirth, 1);
        dm.BuidingExpUp(BuildingType.RebirthLab, p * Common.RebirthPointPerExp);
        dm.AddGuideCount(GuideMissionType.Rebirth, 0);
        dm.addDailyMission(DailyMissionType.Rebirth, 1);
        // from now on the first dungeon's floors count for the daily floor mission
        dm.mDailyMissionStageUpFlag = true;
        dm.mNowViewDungeon = DungeonType.NormalDungeon1;
        if (dm.mDungeonObjectList.TryGetValue(DungeonType.NormalDungeon1, out var first))
        {
            first.CommonUIRefresh();
        }
        dm.SaveDataFile();
        CompleteEndRebirth();
    }

    // the floor fell below the minimum during the animation: nothing happens and nothing stays blocked
    private void RefuseRebirth(DataManager dm)
    {
        PopupManager.Toast("RebirthLessStageText", Common.RebirthStageMinValue);
        Cash = false;
        ReborningInit = false;
        RebornObject.SetActive(false);
        dm.mRebirthingFlag = false;
        if (dm.Game is { } gm)
        {
            gm.ReborningFlag = false;
        }
        dm.TouchBlock(false, false);
    }

    /// <summary>The dungeons run again, the town fades in, the house's badge goes, the records are sent and every popup closes.</summary>
    public void CompleteEndRebirth()
    {
        var dm = DM ??= DataManager.instance;
        ReleaseDungeons(dm);
        var gm = dm.Game;
        gm?.RebirthPlay();
        RebornObject.SetActive(false);
        dm.mRebirthingFlag = false;
        if (gm is not null)
        {
            if (gm.TownQuickMenuNotiObjects.Length > (int)TotalBuildingType.RebirthHouse
                && gm.TownQuickMenuNotiObjects[(int)TotalBuildingType.RebirthHouse] is { } badge)
            {
                badge.Object.SetActive(false);
            }
            gm.RebirthHouseBackground?.SetActive(false);
        }
        dm.RebirthNewRecord();
        PopupManager.instance.CloseAllPopup();
    }

    private static void ReleaseDungeons(DataManager dm)
    {
        for (var d = 0; d < NormalDungeons; d++)
        {
            if (dm.TryGetRun((DungeonType)d, out var run))
            {
                run.DungeonPause(false);
            }
        }
    }

    public void CloseRebirthHousePopup() => DeleteMethod();

    /// <summary>
    /// Closing the house lets the dungeons go and closes every popup; a rebirth under way keeps it
    /// open (the rebirth closes it when it is done).
    /// </summary>
    public void DeleteMethod()
    {
        var dm = DM ??= DataManager.instance;
        if (dm.mRebirthingFlag)
        {
            return;
        }
        ReleaseDungeons(dm);
        PopupManager.instance.CloseAllPopup();
    }
}
