using System.Numerics;
using QMDefine;
using QMModel;
using QMPopup;
using QMSocial;
using QMSound;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// Mixes two weapons of one grade into a new weapon a star higher: the base comes from the weapon
/// popup, the partner is chosen from the free weapons of the same grade at their top level and
/// reinforcement. The mix pays gold, uses both weapons up (their runes go back to the rune
/// inventory) and lists the new weapon at once; a short spiral of particles then leads to the mix
/// result popup.
/// </summary>
[ScenePopup(PopupType.CombinationPopup)]
public sealed partial class CombinationPopup : PopupBase, IWeaponSettingPopup
{
    public enum CombinationAniState
    {
        None = 0,
        Start = 1,
        Result = 2,
        End = 3,
    }

    /// <summary>How long the particles spiral in, and how long the burst shows before the result.</summary>
    public const float SpiralTime = 2.2f;

    public const float BurstTime = 0.5f;

    public int BasicIndex = -1;
    public Grade BasicGrade;
    public int SelectIndex = -1;
    public int needGold;
    public int MixCompleteIndex = -1;
    public UniversalObject? mNowGambleUO;
    public CombinationAniState aniState;
    public float WaitTime;
    public float MoveTime;
    public DataManager DM = null!;

    public InventoryObject BasicObject = null!;
    public InventoryObject MixObject = null!;
    public QMLabel GoldLabel = null!;
    public QMLabel CashLabel = null!;
    public QMLabel NeedGoldLabel = null!;
    public Sprite MixStarSprite = null!;
    public SceneObject? MixUniversalSprite;
    public SceneObject? MixAttributeSprite;
    public SceneObject? MixOkayObject;
    public SceneObject MixQuestionObject = null!;
    public QMLabel? MixQuestionLabel;
    public SceneObject CombinationButtonObject = null!;
    public SceneObject mMixParticleSystem = null!;
    public SceneObject[] mMoveParticleObject = [];
    public CombinationCandidateList List = null!;
    private CombinationBalance? _balance;

    private CombinationBalance Balance => _balance ??= new CombinationBalance(GoldLabel, CashLabel);
    public QMButton CloseButton = null!;

    /// <summary>The partner candidates (the list's own).</summary>
    public List<UniversalObject> vInventoryItemList => List.vInventoryItemList;

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        CloseButton.NoButtonFlag = true;
    }

    /// <summary>While shown, the balance labels follow the wallet, redrawn while the popup is on top.</summary>
    public override void EnablePopup()
    {
        LayoutKit.StackPanels(m_Panel, List.InventoryScrollView.Panel);
        DM ??= DataManager.instance;
        Balance.Listen(this, DM.Wallet.Gold, () => DM.sGold, DM.Wallet.Cash, () => DM.sCash);
    }

    public override void DisablePopup() => Balance.Stop();

    public override void LateUpdatePopup() => Balance.Step();

    /// <summary>Prepares the mix of the weapon with that unique index: its price, its partners, nothing chosen.</summary>
    public void Setting(int SelectItemIndex)
    {
        // 1.
        BasicIndex = SelectItemIndex;
        vInventoryItemList.Clear();
        var mixBase = DM.GetInventoryItem(SelectItemIndex);
        BasicGrade = (Grade)((mixBase?.stat.sGrade ?? 1) - 1);
        BasicObject.ItemSetting(SelectItemIndex, false);

        // 2.
        needGold = DataManager.MixCost(mixBase?.stat.sGrade ?? 0);
        NeedGoldLabel.ForceText(Common.Format(Common.numberFormat, needGold));
        Balance.Set(DM.sGold, DM.sCash);

        // 3.
        if (mixBase is not null)
        {
            foreach (var uo in DM.vInventoryItemList)
            {
                if (DataManager.IsMixPartner(mixBase, uo))
                {
                    vInventoryItemList.Add(uo);
                }
            }
        }

        // 4. - 5.
        List.UnSelect();
        MixObject.ItemSetting(-1, false);
        SelectIndex = -1;
        if (mixBase is not null && WeaponLook.Star(mixBase.stat.sGrade + 1) is { } star)
        {
            MixStarSprite.SpriteName = star;
        }

        // 6.
        List.Sorts.Clear();
        List.InventoryInitialize(MainBackgroundSprite?.Width ?? FrameWidth);
        mNowGambleUO = null;

        // 7.
        MixUniversalSprite?.SetActive(false);
        MixAttributeSprite?.SetActive(false);
        MixOkayObject?.SetActive(false);
        mMixParticleSystem.SetActive(false);
        MixQuestionObject.SetActive(true);
        MixQuestionLabel?.ForceText("?");
        CombinationButtonObject.SetActive(true);
        foreach (var o in mMoveParticleObject)
        {
            o.SetActive(false);
        }
        aniState = CombinationAniState.None;
        WaitTime = 0;
    }

    /// <summary>A tap on a candidate: it becomes the partner.</summary>
    public void SelectItem(InventoryObject io)
    {
        if (aniState != CombinationAniState.None)
        {
            return;
        }
        SelectIndex = io.mObjectIndex;
        if (SelectIndex == -1)
        {
            return;
        }
        List.UnSelect();
        io.SelectRectSprite?.SetActive(true);
        MixObject.ItemSetting(SelectIndex, false);
        if (!DM.mTutorialCompleteFlag)
        {
            WorldServices.Find<ITutorialSteps>()?.endTutorial();
        }
    }

    /// <summary>
    /// The mix: up to three stars the local roll makes the new weapon; four and five stars roll it
    /// first and pay and use the two weapons up only once it exists, then list it, announce a
    /// six-star result and save.
    /// </summary>
    public void ClickMix()
    {
        // 1. - 2.
        if (SelectIndex == -1 || aniState != CombinationAniState.None)
        {
            return;
        }
        if (DM.sGold < needGold)
        {
            WeaponUpgrade.Toast("MixGoldLack");
            return;
        }
        // both weapons must still be the player's (a partner sold meanwhile would be a free mix)
        if (DM.GetInventoryItem(BasicIndex) is not { } mixBase || DM.GetInventoryItem(SelectIndex) is not { } partner
            || !DataManager.IsMixPartner(mixBase, partner))
        {
            Setting(BasicIndex);
            return;
        }

        if (BasicGrade <= Grade.Star3)
        {
            // 3. no weapon could be made: the gold goes back
            var index = DM.Weapons.TryMixLocally(BasicIndex, SelectIndex, needGold);
            if (index == -1)
            {
                Log.Error("QuillmarGames the mix made no weapon");
                Setting(BasicIndex);
                return;
            }
            StartAnimation();
            SoundManager.instance.SoundPlay(eSound.Mix, 1f);
            MixCompleteIndex = index;
            if (!DM.mTutorialCompleteFlag)
            {
                WorldServices.Find<ITutorialSteps>()?.endTutorial();
            }
            return;
        }

        // 4.1
        mNowGambleUO = DM.BuyNetworkItem(ItemGambleType.Mix, (Grade)mixBase.stat.sGrade);
        if (mNowGambleUO is null)
        {
            Log.Error("QuillmarGames the mix found no template to roll");
            return;
        }
        // 4.2 - 4.4, 4.6
        var mixed = DM.Weapons.TryMixRolled(mNowGambleUO, BasicIndex, SelectIndex, needGold);
        if (mixed == -1)
        {
            mNowGambleUO = null;
            return;
        }
        StartAnimation();
        SoundManager.instance.SoundPlay(eSound.Mix, 1f);
        MixCompleteIndex = mixed;
        var listed = DM.GetInventoryItem(MixCompleteIndex);
        // 4.5
        if (listed is not null && DM.TryGetTemplate(listed.ItemInfoIndex, out var t) && t.mGrade == Grade.Star6)
        {
            QMChat.instance.SendBroadcast(NotiPositionType.Combination, t.mIndex);
            DM.sendGetSuperItem(DM.mNickName ?? "", "Mix", t.mIndex, t.mName, 0);
        }
        mNowGambleUO = null;
    }

    private void StartAnimation()
    {
        foreach (var o in mMoveParticleObject)
        {
            o.SetActive(true);
        }
        MoveTime = 0;
        DM.TouchBlock(true, false);
        WaitTime = 0;
        aniState = CombinationAniState.Result;
        CombinationButtonObject.SetActive(false);
    }

    /// <summary>The new weapon becomes the base of the next mix; a six-star result has none, and everything closes.</summary>
    public void ClickMixComplete()
    {
        if (DM.GetInventoryItem(MixCompleteIndex) is { stat.sGrade: >= 6 } or null)
        {
            PopupManager.instance.CloseAllPopup();
            return;
        }
        Setting(MixCompleteIndex);
    }

    public void ClickLevelSort() => List.Sort(SortType.Level);

    public void ClickGradeSort() => List.Sort(SortType.Grade);

    public void ClickReinforceSort() => List.Sort(SortType.Reinforce);

    public void ClickAttributeSort() => List.Sort(SortType.Attribute);

    public void PlusInventory() => DM.InventoryPlus();

    public void InventoryRefresh() => List.InventoryRefresh();

    public override void UpdatePopup()
    {
        List.Follow();
        var dt = World.Clock.DeltaTime;
        switch (aniState)
        {
            case CombinationAniState.Result:
            {
                WaitTime += dt;
                MoveTime += 7 * dt;
                var r = MathF.Max(0, 4 - 0.25f * MoveTime) * 70;
                for (var i = 0; i < mMoveParticleObject.Length; i++)
                {
                    // 90 radians a particle apart, as the spiral was tuned
                    var a = MoveTime + 90 * i;
                    mMoveParticleObject[i].LocalPosition = new Vector3(MathF.Sin(a) * r, MathF.Cos(a) * r, 0);
                }
                if (WaitTime >= SpiralTime)
                {
                    foreach (var o in mMoveParticleObject)
                    {
                        o.SetActive(false);
                    }
                    mMixParticleSystem.SetActive(false);
                    mMixParticleSystem.SetActive(true);
                    aniState = CombinationAniState.End;
                    WaitTime = 0;
                }
                break;
            }
            case CombinationAniState.End:
                WaitTime += dt;
                if (WaitTime >= BurstTime)
                {
                    var type = DM.mTutorialCompleteFlag ? ItemGambleType.Mix : ItemGambleType.Tutorial;
                    PopupManager.Open<ICombinationResultPopup>(PopupType.CombinationResultPopup)?.Setting(MixCompleteIndex, type);
                    DM.TouchBlock(false, false);
                    aniState = CombinationAniState.None;
                    WaitTime = 0;
                }
                break;
        }
    }

}

/// <summary>The mix result popup: a weapon just obtained, and how.</summary>
public interface ICombinationResultPopup
{
    void Setting(int Index, ItemGambleType wType);
}
