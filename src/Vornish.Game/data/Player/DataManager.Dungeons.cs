using System.Numerics;
using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// Progress of the dungeons, the decks and the buffs; the view moves between dungeons, the buff
/// multiplier and the screen jitters of strong hits. The runs themselves are the dungeon objects.
/// </summary>
public partial class DataManager
{
    public Dictionary<DungeonType, DungeonObject> mDungeonObjectList = [];
    public Dictionary<DungeonType, DungeonData> vDungeonDataList = [];
    public int mDungeonCount;
    public DungeonType mNowViewDungeon = DungeonType.NormalDungeon1;
    public DungeonType NewOpenDungeonType;
    public Dictionary<DungeonType, Dictionary<BuffType, BuffData>> vBuffData = [];
    public int[] sBuffAccCount = new int[5];
    public Dictionary<DeckType, Deck> vDeckStorage = [];
    public DeckType mDeckType;
    public int DeckBackUp;
    public int mSelectHeroOrder;
    public int mSelectItemOrder;
    public Dictionary<DungeonType, List<DungeonClearInfo>> vWeeklyDungeonInfo = [];
    public List<DungeonClearInfo> vTreasureDungeonInfo = [];
    public Dictionary<WorldMapDifficultyType, Dictionary<int, List<WorldDungeonClearInfo>>> vWorldDungeonInfo = [];
    public Dictionary<WorldMapDifficultyType, Dictionary<int, WorldDungeonRewardInfo>> vWorldDungeonRewardInfo = [];
    public int mWeeklySelectFloor;
    public int mTreasureSelectFloor;
    public int mWorldSelectFloor;
    public bool mDungeonAutoStartFlag;
    public bool mDungeonAutoNextFlag;
    public bool mSpecialDungeonMissionFailed;
    public DungeonType mBackupDungeonType;
    public bool mIsDungeonResultFlag;
    public bool mAutoGetFlag;
    public WorldMapDifficultyType mDifficultyType;
    public int mWorldMapNowWorldIndex;
    public int mWorldMapNowStageIndex;
    public bool[] mWorldMapConditionFlag = new bool[3];
    public int[] sWorldTotalStarCount = new int[3];
    public long mMagicDungeonRewardGetTime;
    public long sGiftMagicStoneTimeBackup;
    public Dictionary<string, UIAtlas?> mMonsterAtlas = [];
    public int[] mDragonTodayPlayCount = new int[3];
    public AttributeType[] mTodayDragonAttributeType = new AttributeType[3];
    public DragonSkillType[] mTodayDragonSkillType = new DragonSkillType[3];
    public int[] mTodayDragonMonsterIndex = new int[3];
    public bool mPlayingDragonFlag;
    public AttributeType[] mDragonInvincibilityType = new AttributeType[3];
    public DateTime mDragonRaidDate;
    public long[] sDragonsMaxHp = new long[3];
    public long[] sDragonsNowHp = new long[3];
    public int[] mDragonRaidRewardIndex = new int[3];
    public RuneType[] mDragonRaidRuneType = new RuneType[3];
    public bool[] mDragonRaidClearFlag = new bool[3];

    private ShakeRunner? mShakeRunner;

    // ---- the view ------------------------------------------------------------------------------

    /// <summary>
    /// Moves the main screen's view onto the dungeon of a type: out of the town or world map, the
    /// dungeon list onto the run at once (the special object for every special kind), the shared
    /// block redrawn for it.
    /// </summary>
    public void TeleportDungeon(DungeonType type)
    {
        var gm = GM;
        if (mTownView || mWorldMapView)
        {
            gm?.LeaveTownAndWorldMap();
            mTownView = false;
            mWorldMapView = false;
        }
        var key = type <= DungeonType.MagicDungeon ? type : DungeonType.GoldDungeon;
        mDungeonObjectList.TryGetValue(key, out var run);
        // the special run has its own place over the dungeon list
        gm?.ShowSpecialDungeonView(key == DungeonType.GoldDungeon);
        if (run is not null)
        {
            CentreList(run.Object);
        }
        mNowViewDungeon = type;
        if (run is not null)
        {
            run.CommonUIRefresh();
            if (type <= DungeonType.MagicDungeon)
            {
                run.DungeonEquipInfoRefresh(false, false, false);
            }
        }
    }

    /// <summary>The dungeon list jumps so that a run's page fills its view, with no motion left.</summary>
    private static void CentreList(SceneObject page)
    {
        if (ScrollView.FindFor(page) is not { } list || !Affine2.FromMatrix(list.Object.WorldMatrix).TryInvert(out var toPanel))
        {
            return;
        }
        var at = toPanel.Transform(page.Position.X, page.Position.Y);
        var offset = list.Panel.ClipRect.Center - at;
        list.DisableSpring();
        list.Momentum = Vector3.Zero;
        list.MoveLocal(list.Movement == ScrollMovement.Vertical ? new Vector2(0, offset.Y) : new Vector2(offset.X, 0));
    }

    /// <summary>Refreshes the party of every unlocked normal dungeon.</summary>
    public void AllDungeonInfoRefresh()
    {
        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            var type = (DungeonType)t;
            if (vDungeonDataList.TryGetValue(type, out var d) && d.mUnlockFlag
                && mDungeonObjectList.TryGetValue(type, out var view))
            {
                view.DungeonEquipInfoRefresh(false, false, false);
            }
        }
    }

    // ---- buffs -----------------------------------------------------------------------------------

    /// <summary>The buffs that scale a number; the automatic ones do not count.</summary>
    private static bool IsCountedBuff(BuffType t) => t is BuffType.GoldAcc or BuffType.PartyExpAcc or BuffType.AttUp or BuffType.GameSpeed;

    /// <summary>The multiplier of a normal dungeon's counted buffs: 1.2 plus 0.1 per counted buff with time left.</summary>
    public float BuffActiveAccValue(DungeonType dType)
    {
        var d = (int)dType;
        var count = (uint)d < (uint)sBuffAccCount.Length ? sBuffAccCount[d] : 0;
        return Common.CommonBuffAcc + 0.1f * count;
    }

    /// <summary>Whether a buff of a normal dungeon is active (false for the special kinds, which have none).</summary>
    public bool IsBuffActive(DungeonType dType, BuffType buff) =>
        vBuffData.TryGetValue(dType, out var buffs) && buffs.TryGetValue(buff, out var b) && b.bUseFlag;

    /// <summary>Recounts the counted buffs with at least a second left, for every normal dungeon.</summary>
    public void BuffActiveCountRefresh()
    {
        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            var count = 0;
            if (vBuffData.TryGetValue((DungeonType)t, out var buffs))
            {
                foreach (var (type, b) in buffs)
                {
                    if (IsCountedBuff(type) && b.longTime >= 1)
                    {
                        count++;
                    }
                }
            }
            sBuffAccCount[t] = count;
        }
    }

    /// <summary>At game start: every buff with time left is active, its icon shown and its count taken.</summary>
    public void BuffInitialize()
    {
        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            var type = (DungeonType)t;
            sBuffAccCount[t] = 0;
            if (!vBuffData.TryGetValue(type, out var buffs))
            {
                continue;
            }
            mDungeonObjectList.TryGetValue(type, out var run);
            var any = false;
            for (var k = BuffType.AutoGetBox; k < BuffType.Max; k++)
            {
                if (!buffs.TryGetValue(k, out var b) || b.longTime <= 0)
                {
                    continue;
                }
                b.bUseFlag = true;
                any = true;
                run?.ShowBuffIcon(k, true);
                if (IsCountedBuff(k))
                {
                    sBuffAccCount[t]++;
                }
            }
            if (any)
            {
                run?.BuffAccCountLabelRefresh();
            }
        }
    }

    /// <summary>Adds seconds to a buff of a normal dungeon (times add up) and activates it.</summary>
    public void BuyBuff(DungeonType eDungeonType, BuffType eBuffType, long addTime)
    {
        if (!vBuffData.TryGetValue(eDungeonType, out var buffs) || !buffs.TryGetValue(eBuffType, out var b))
        {
            return;
        }
        b.longTime += addTime;
        b.bUseFlag = true;
        mDungeonObjectList.TryGetValue(eDungeonType, out var run);
        run?.ShowBuffIcon(eBuffType, true);
        BuffActiveCountRefresh();
        run?.BuffAccCountLabelRefresh();
    }

    // ---- screen jitters ---------------------------------------------------------------------------

    /// <summary>
    /// Jitters two transforms together around the given origins for <paramref name="EndTime"/>
    /// seconds of frame time (after a 0.03 s delay) by up to <paramref name="Shake"/>, then puts
    /// them back. Runs from a fixed pool: nothing is allocated per hit.
    /// </summary>
    public void ObjectShakes(SceneObject?[] trans, Vector3[] origin, float EndTime, float Shake) =>
        Shakes.Start(trans, origin, EndTime, Shake);

    /// <summary>The same for one transform around where it stands after the delay; nothing calls it.</summary>
    public void ObjectShake(SceneObject trans, float EndTime, float Shake) => Shakes.Start(trans, EndTime, Shake);

    /// <summary>The runner of the jitters, on this object.</summary>
    public ShakeRunner Shakes => mShakeRunner ??= Object.GetComponent<ShakeRunner>() ?? Object.AddComponent<ShakeRunner>();

}
