using System.Text;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Features.Weapons;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>
/// One of the five weapon slots of a dungeon run: it shows its weapon (picture, stars, level,
/// reinforcement, attribute, rune, durability and attack bars), wears the weapon as it hits,
/// repairs it from the player's repair stock, plays the level-up and slot-open effects and, on a
/// tap on a broken weapon's mark, opens the repair popup.
/// </summary>
public sealed partial class DungeonEquipObject : Component
{
    // ---- state ---------------------------------------------------------------------------------

    /// <summary>The weapon last shown; kept when the slot is emptied (only the index is cleared).</summary>
    public UniversalObject? mUO;

    /// <summary>Unique index of the weapon shown, -1 when the slot is empty.</summary>
    public int mObjectIndex = -1;

    public DungeonObject? mParentObject;

    /// <summary>The wear toggle: every second wear request takes durability. Belongs to the slot.</summary>
    public bool Durabilityflag;

    public DataManager? DM;
    public StringBuilder? stringBuilder;

    // ---- scene widgets -------------------------------------------------------------------------

    public Sprite? UniversalSprite;
    public Sprite? UniversalBackground;
    public Button? mUBackgroundButton;
    public SceneObject? StarParent;
    public Sprite? StarSprite;
    public Label? LevelLabel;
    public Label? ReinforcementLabel;
    public Sprite? AttributeSprite;
    public ProgressBar? DurabilitySlider;
    public Label? DurabilityLabel;
    public ProgressBar? AttackCoolTimeSlider;
    public SceneObject? AttackCoolTimeObject;
    public ProgressBar? mSkillSlider;
    public SceneObject? mSkillUsePossibleEffect;
    public ParticleSystem? mSkillUsePossibleEffectPS;
    public Sprite? UseSprite;
    public SceneObject?[] SelectButtons = [];
    public SceneObject? LockObject;
    public Label? LockLabel;
    public SceneObject? InabilityObject;
    public SceneObject? mRepairObject;
    public Sprite? RuneRectBasic;
    public Sprite? RuneSprite;
    public TweenRotation? mTR;
    public ParticleSystem? mLevelUpParticle;
    public TweenPosition? mLevelUpTP;
    public TweenAlpha? mLevelUpTA;
    public TweenPosition? mSlotOpenTP;
    public TweenAlpha? mSlotOpenTA;
    public ParticleSystem? mAttUpParticle;
    public ParticleSystem? mAttSpeedUpParticle;
    public ParticleSystem? mCriticalUpParticle;
    public ParticleSystem? mAttMaxUpParticle;

    /// <summary>The object the level-up and slot-open tweens move (a caption over the card).</summary>
    public SceneObject? mCelebrationObject;

    private readonly LabelText _level = new();
    private readonly LabelText _durability = new();
    private readonly LabelText _reinforcement = new();

    // ---- tables of the look --------------------------------------------------------------------

    private static readonly string[] s_attributeSprites = WeaponLook.AttributeSprites;
    private static readonly string[] s_attributeColors = ["e2251d", "004ece", "ffdb1e", "1eac06", "7900bc", "cff8f6", "a6a4a4"];
    private static readonly Color[] s_attributeColorValues = MakeColors(s_attributeColors);
    private static Color[] MakeColors(string[] hex)
    {
        var colors = new Color[hex.Length];
        for (var i = 0; i < hex.Length; i++)
        {
            colors[i] = Color.TryParseHex(hex[i], out var c) ? c : Color.White;
        }
        return colors;
    }

    protected override void Awake()
    {
        DM = DataManager.instance;
        stringBuilder = new StringBuilder();
    }

    // the layout may set the widgets after the creation call
    private void BindTexts()
    {
        _level.Label = LevelLabel;
        _durability.Label = DurabilityLabel;
        _reinforcement.Label = ReinforcementLabel;
    }

    /// <summary>Whether the slot holds a weapon: a weapon reference and a bound index.</summary>
    public bool HasWeapon => mUO is not null && mObjectIndex != -1;

    private bool InSpecialRun => mParentObject is { } run && run.mDungeonType > DungeonType.MagicDungeon;

    private bool InNormalRun => mParentObject is { } run && run.mDungeonType <= DungeonType.MagicDungeon && run.mDungeonType >= DungeonType.NormalDungeon1;

    // ---- binding -------------------------------------------------------------------------------

    /// <summary>Binds the owned weapon with that unique index, or empties the slot when there is none.</summary>
    public void InventorySetting(int Index, bool isUse)
    {
        mObjectIndex = Index;
        DM ??= DataManager.instance;
        if (DM.GetInventoryItem(Index) is { } uo)
        {
            Setting(uo);
        }
        else
        {
            Empty();
        }
    }

    /// <summary>The same as <see cref="InventorySetting"/>; nothing calls it.</summary>
    public void Refresh(int index) => InventorySetting(index, false);

    /// <summary>Shows a weapon.</summary>
    public void Setting(UniversalObject UO)
    {
        mUO = UO;
        BindTexts();
        var s = UO.stat;
        if (UniversalSprite is not null)
        {
            UniversalSprite.Object.SetActive(true);
            UniversalSprite.SpriteName = UO.SpriteName;
            if (StarSprite is not null)
            {
                Util.PerfectRectSetting(StarSprite, UniversalSprite, 0.05f);
            }
        }
        StarParent?.SetActive(true);
        SetStar(WeaponLook.StarsOf(s));

        DurabilitySlider?.Object.SetActive(true);
        AttackCoolTimeObject?.SetActive(true);
        DurabilityDraw();

        LevelLabel?.Object.SetActive(true);
        _level.Affixed("LV.", s.sLevel);
        var a = (int)s.mAttributeType;
        if ((uint)a < (uint)s_attributeSprites.Length)
        {
            if (AttributeSprite is not null)
            {
                AttributeSprite.Object.SetActive(true);
                AttributeSprite.SpriteName = s_attributeSprites[a];
            }
            if (mSkillUsePossibleEffectPS is not null)
            {
                mSkillUsePossibleEffectPS.StartColor = s_attributeColorValues[a];
            }
        }

        if (ReinforcementLabel is not null)
        {
            if (s.sReinforcement != 0)
            {
                ReinforcementLabel.Object.SetActive(true);
                if (s.sReinforcement == s.sMaxReinforcement)
                {
                    _reinforcement.Affixed("[FF5555]+", s.sReinforcement, "[-]");
                }
                else
                {
                    _reinforcement.Affixed("+", s.sReinforcement);
                }
            }
            else
            {
                ReinforcementLabel.Object.SetActive(false);
            }
        }

        if (UO.vRuneSlot.Count > 0 && RuneSprite is not null)
        {
            RuneRectBasic?.Object.SetActive(true);
            RuneSpriteSetting();
        }
        else
        {
            RuneRectBasic?.Object.SetActive(false);
        }

        if (s.sLevel >= 30)
        {
            if (s.mLegendFlag && s.sLevel > 30)
            {
                _level.Affixed("Max+", s.sLevel - 30);
                SetFrame("ui_transcend1");
                return;
            }
            _level.Text("Max");
        }
        SetFrame("ItemBackground");
    }

    private void SetFrame(string sprite)
    {
        if (UniversalBackground is not null)
        {
            UniversalBackground.SpriteName = sprite;
        }
        if (mUBackgroundButton is not null)
        {
            mUBackgroundButton.NormalSprite = sprite;
        }
    }

    /// <summary>Hides the weapon and its marks; the weapon reference stays, the index becomes -1.</summary>
    public void Empty()
    {
        UniversalSprite?.Object.SetActive(false);
        DurabilitySlider?.Object.SetActive(false);
        LevelLabel?.Object.SetActive(false);
        UseSprite?.Object.SetActive(false);
        ReinforcementLabel?.Object.SetActive(false);
        StarParent?.SetActive(false);
        AttributeSprite?.Object.SetActive(false);
        AttackCoolTimeObject?.SetActive(false);
        mRepairObject?.SetActive(false);
        mSkillUsePossibleEffect?.SetActive(false);
        RuneRectBasic?.Object.SetActive(false);
        mObjectIndex = -1;
    }

    public void starSetting(int Index) => SetStar(WeaponLook.Star(Index));

    public void legendStarSetting(int Index) => SetStar(WeaponLook.LegendStar(Index));

    private void SetStar(string? name)
    {
        if (StarSprite is not null && name is not null)
        {
            StarSprite.SpriteName = name;
        }
    }

    /// <summary>The picture of the weapon's first rune, fitted into the rune frame.</summary>
    public void RuneSpriteSetting()
    {
        if (RuneSprite is not null && mUO is { vRuneSlot.Count: > 0 } uo)
        {
            WeaponLook.FitRune(DM ??= DataManager.instance, uo.vRuneSlot[0], RuneRectBasic, RuneSprite, 0.12f, 0.2f);
        }
    }

    // ---- wear and repair -----------------------------------------------------------------------

    /// <summary>
    /// One wear request: every second one takes <paramref name="value"/> durability. A weapon that
    /// breaks is repaired at once by unlimited repair or an automatic-repair ticket, else it stays
    /// broken at 0 with the break toast.
    /// </summary>
    public void UseDurability(int value)
    {
        if (mUO is not { } uo)
        {
            Durabilityflag = !Durabilityflag;
            return;
        }
        DM ??= DataManager.instance;
        switch (DM.Weapons.Wear(uo, value, ref Durabilityflag))
        {
            case WearOutcome.None:
                return;
            case WearOutcome.Worn:
                mRepairObject?.SetActive(false);
                break;
            case WearOutcome.Repaired:
                Repaired();
                break;
            case WearOutcome.RepairedByTicket:
                Repaired();
                PopupManager.instance.CreateNoticeToast(TextManager.Format("AutoRepairUseText", DM.sAutoRepairTicket), false);
                break;
            case WearOutcome.Broken:
                PopupManager.instance.CreateNoticeToast(TextManager.GetText("WeaponIsBreakText"), false);
                mRepairObject?.SetActive(true);
                break;
        }
        if (InNormalRun)
        {
            DurabilityDraw();
        }
    }

    // a weapon mended on the spot: the viewed run's display shows the repair stock again
    private void Repaired()
    {
        var dm = DM!;
        if (dm.mDungeonObjectList.TryGetValue(dm.mNowViewDungeon, out var viewed))
        {
            viewed.CommonUIRefresh();
        }
        mRepairObject?.SetActive(false);
    }

    /// <summary>The durability label, bar and repair mark as the kind of run shows them.</summary>
    private void DurabilityDraw()
    {
        if (mUO is not { } uo)
        {
            return;
        }
        BindTexts();
        var s = uo.stat;
        if (InSpecialRun)
        {
            _durability.Fraction(s.sDurabilityMax, s.sDurabilityMax);
            if (DurabilitySlider is not null)
            {
                DurabilitySlider.Value = 1f;
            }
            mRepairObject?.SetActive(false);
            return;
        }
        _durability.Fraction(s.sDurability, s.sDurabilityMax);
        if (DurabilitySlider is not null)
        {
            DurabilitySlider.Value = s.sDurabilityMax > 0 ? s.sDurability / (float)s.sDurabilityMax : 0f;
        }
        mRepairObject?.SetActive(s.sDurability == 0);
    }

    // ---- taps and celebrations -----------------------------------------------------------------

    /// <summary>A tap on a broken weapon of a normal run opens its repair popup; on another of its weapons, the weapon's popup.</summary>
    public void ClickItem()
    {
        if (!HasWeapon || !InNormalRun)
        {
            return;
        }
        if (mUO!.stat.sDurability == 0)
        {
            DungeonObject.OpenRepairPopup(mObjectIndex);
            return;
        }
        // the slot tapped: the popup's unequip takes the weapon out of it
        DM ??= DataManager.instance;
        DM.mUseItemIndex = Array.IndexOf(mParentObject!.mDungeonEquipObjects, this);
        InventoryItemPopup.Open(mObjectIndex);
    }

    public void LevelUpEffect() => Celebrate(mLevelUpTP, mLevelUpTA);

    public void SlotOpenEffect() => Celebrate(mSlotOpenTP, mSlotOpenTA);

    private void Celebrate(TweenPosition? move, TweenAlpha? fade)
    {
        LayoutKit.Restart(mLevelUpParticle);
        mCelebrationObject?.SetActive(true);
        LayoutKit.Replay(move);
        LayoutKit.Replay(fade);
    }

    /// <summary>Shows or hides the inventory's select buttons; no operation calls it.</summary>
    public void SelectButtonActive(bool flag)
    {
        if (SelectButtons.Length == 0 || SelectButtons[0] is null)
        {
            return;
        }
        foreach (var b in SelectButtons)
        {
            b?.SetActive(flag);
        }
    }

    /// <summary>Plays the slot particle of an attack-type skill.</summary>
    public void startSkillEffect(SkillType sType)
    {
        var ps = sType switch
        {
            SkillType.Active_AttUp => mAttUpParticle,
            >= SkillType.Active_AttributeFireAttUp and <= SkillType.Active_AttributeNeutralAttUp => mAttUpParticle,
            SkillType.Active_AttMaxUp => mAttMaxUpParticle,
            SkillType.Active_AttSpeedUp => mAttSpeedUpParticle,
            SkillType.Active_CriticalUp => mCriticalUpParticle,
            _ => null,
        };
        LayoutKit.Restart(ps);
    }

    /// <summary>The lock cover of a slot not yet open, with its text.</summary>
    public void LockSetting(bool locked, int openFloor)
    {
        LockObject?.SetActive(locked);
        if (locked)
        {
            LockTextSetting(openFloor);
        }
    }

    /// <summary>The lock label: "WeaponOpenText" with the floor that opens the slot.</summary>
    public void LockTextSetting(int openFloor)
    {
        if (LockLabel is null)
        {
            return;
        }
        // formatted once per floor value: the text only changes with the slot's opening floor
        if (_lockFloor != openFloor)
        {
            _lockFloor = openFloor;
            LockLabel.Text = TextManager.Format("WeaponOpenText", openFloor);
        }
    }

    private int _lockFloor = int.MinValue;
}
