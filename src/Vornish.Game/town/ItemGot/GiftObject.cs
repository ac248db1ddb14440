using System.Numerics;
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Town.ItemGot;

/// <summary>
/// A gift box that pops out of a dungeon, waits to be tapped (or is picked up by the automatic
/// pick-up buff) and gives gold, attribute stones or, now and then, magic stones.
/// </summary>
public sealed partial class GiftObject : Component
{
    public enum GiftState
    {
        None = 0, TouchWait = 1, Move = 2,
    }

    public GiftBody? mRigidBody;
    public SceneObject? mTrans;
    public DungeonObject? mParent;
    public float mTime;
    public GiftState mGiftState;
    public List<GiftType> vGiftList = [];
    public long mGold;

    protected override void Awake() => mTrans ??= Object;

    protected override void Start() => FillGiftList();

    // 78 gold, 20 attribute stones, 2 magic stones out of 100
    private void FillGiftList()
    {
        vGiftList = [];
        vGiftList.AddRange(Enumerable.Repeat(GiftType.Gold, Common.GiftBoxProduct[0]));
        vGiftList.AddRange(Enumerable.Repeat(GiftType.AttributeStone, Common.GiftBoxProduct[1]));
        vGiftList.AddRange(Enumerable.Repeat(GiftType.MagicStone, Common.GiftBoxProduct[2]));
    }

    /// <summary>Launches the box with a random push; a third of <paramref name="gold"/> is its gold unit (stage is not used).</summary>
    public void Init(int stage, long gold)
    {
        Object.SetActive(true);
        Object.LocalPosition = Vector3.Zero;
        var random = World.Platform.Random;
        if (mRigidBody is not null)
        {
            mRigidBody.isKinematic = false;
            mRigidBody.velocity = Vector2.Zero;
            mRigidBody.FloorY = Object.Position.Y;
            // the push is drawn from -23..22 by 90..129, both ends included
            mRigidBody.AddForce(new Vector2(random.Range(-23, 23), random.Range(90, 130)));
        }
        mTime = 0;
        mGiftState = GiftState.Move;
        mGold = gold / Common.GiftBoxN;
    }

    protected override void Update()
    {
        var dt = World.Clock.DeltaTime;
        switch (mGiftState)
        {
            case GiftState.Move:
                mTime += dt;
                if (mTime > 1f)
                {
                    if (mRigidBody is not null)
                    {
                        mRigidBody.isKinematic = true;
                        mRigidBody.velocity = Vector2.Zero;
                    }
                    mTime = 0;
                    mGiftState = GiftState.TouchWait;
                }
                break;
            case GiftState.TouchWait:
                if (AutoPickUp())
                {
                    ClickGift();
                }
                mTime += dt;
                if (mTime >= Common.GiftWaitTime)
                {
                    Object.SetActive(false);
                    if (mRigidBody is not null)
                    {
                        mRigidBody.velocity = Vector2.Zero;
                    }
                }
                break;
        }
    }

    // only normal dungeons pick boxes up by themselves, with the buff on and the player's switch set
    private bool AutoPickUp()
    {
        if (mParent is null || mParent.mDungeonType is < DungeonType.NormalDungeon1 or > DungeonType.MagicDungeon)
        {
            return false;
        }
        var dm = DataManager.instance;
        return dm.mAutoGetFlag
            && dm.vBuffData.TryGetValue(mParent.mDungeonType, out var buffs)
            && buffs.TryGetValue(BuffType.AutoGetBox, out var buff)
            && buff.bUseFlag;
    }

    /// <summary>Collects the box: one draw out of the 100-slot table. A hidden box gives nothing.</summary>
    public void ClickGift()
    {
        if (!Object.ActiveInHierarchy)
        {
            return;
        }
        if (vGiftList.Count == 0)
        {
            FillGiftList();
        }
        if (mRigidBody is not null)
        {
            mRigidBody.velocity = Vector2.Zero;
        }
        Object.SetActive(false);
        var random = World.Platform.Random;
        var dm = DataManager.instance;
        var position = Object.LocalPosition;
        switch (vGiftList[random.Range(0, vGiftList.Count)])
        {
            case GiftType.Gold:
                GiveGold(dm, position);
                break;
            case GiftType.AttributeStone:
            {
                var n = random.Range(Common.GiftBoxAttributeN[0], Common.GiftBoxAttributeN[1]);
                var a = random.Range(0, 7);
                dm.addAttributeGoodsFromField(AttributeGoodsType.Stone, a, n);
                mParent?.PlayItemGetEffect(GiftType.AttributeStone, position, n, (AttributeType)a);
                break;
            }
            case GiftType.MagicStone:
                if (dm.sTotalPlayLongTime - dm.sGiftMagicStoneTimeBackup < Common.GiftMagicStoneLimitTime)
                {
                    GiveGold(dm, position);
                    break;
                }
                var stones = random.Range(Common.GiftBoxMagicStone[0], Common.GiftBoxMagicStone[1]);
                dm.addCash(stones);
                mParent?.PlayItemGetEffect(GiftType.MagicStone, position, stones, AttributeType.Fire);
                dm.sGiftMagicStoneTimeBackup = dm.sTotalPlayLongTime;
                break;
        }
    }

    private void GiveGold(DataManager dm, Vector3 position)
    {
        var n = World.Platform.Random.Range(Common.GiftBoxGoldN[0], Common.GiftBoxGoldN[1]);
        var gold = mGold * n;
        dm.addGold(gold);
        mParent?.PlayItemGetEffect(GiftType.Gold, position, gold, AttributeType.Fire);
    }
}
