using System.Text;
using QMDefine;
using QMModel;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// The square tile of one weapon wherever the player meets it: the inventory rows, the party's
/// five equipment slots, the weapon lists of the upgrade popups and the head of the weapon popups.
/// It draws one owned weapon (picture, stars, level, durability, element, reinforcement, DPS, rune,
/// in-use and selection marks) or an empty tile, and forwards taps. Each use has only the widgets
/// it needs: a step that touches a widget the tile lacks does nothing.
/// </summary>
public sealed partial class InventoryObject : Component
{
    public SceneObject? StarParent;
    public Sprite? StarSprite;
    public Label? LevelLabel;
    public Sprite? AttributeSprite;
    public ProgressBar? DurabilitySlider;
    public Label? DurabilityLabel;
    public Sprite? UniversalSprite;
    public Sprite? UniversalBackground;
    public Button? mUBackgroundButton;
    public Label? ReinforcementLabel;
    public SceneObject?[] SelectButtons = [];
    public UniversalObject? mUO;
    public SceneObject? LockObject;
    public Widget? UniversalRectBasic;
    public SceneObject? SelectRectSprite;
    public SceneObject? UsingObject;
    public Label? DPSLabel;
    public Widget? RuneRectBasic;
    public Sprite? RuneSprite;
    public DataManager? DM;

    /// <summary>Unique index of the weapon in the tile; -1 for an empty tile.</summary>
    public int mObjectIndex = -1;

    public StringBuilder? stringBuilder;

    private readonly LabelText _level = new();
    private readonly LabelText _durability = new();
    private readonly LabelText _reinforcement = new();
    private readonly LabelText _dps = new();

    /// <summary>
    /// Set on tiles that only this class draws (the inventory panel's rows): a redraw of a weapon
    /// that shows just what the tile last drew leaves its widgets alone. Tiles whose widgets a popup
    /// also writes leave it unset and draw in full each time.
    /// </summary>
    public bool SkipsUnchangedRedraw;

    // what the last full drawing of a weapon read; null after anything else drew on the tile
    private Drawn? _drawn;
    private bool _drawnEmpty;

    private readonly record struct Drawn(
        UniversalObject Weapon, string Picture, int Grade, int Level, bool Legend, int Durability, int DurabilityMax,
        bool InUse, AttributeType Attribute, int Reinforcement, int MaxReinforcement, long Dps, bool Selected,
        RuneItem? Rune, int RuneLevel, RuneType RuneType)
    {
        public static Drawn Of(UniversalObject uo)
        {
            var s = uo.stat;
            var rune = uo.vRuneSlot.Count > 0 ? uo.vRuneSlot[0] : null;
            return new Drawn(uo, uo.SpriteName, s.sGrade, s.sLevel, s.mLegendFlag, s.sDurability, s.sDurabilityMax,
                s.mUseFlag, s.mAttributeType, s.sReinforcement, s.sMaxReinforcement, s.sDPS, uo.mSelectItem,
                rune, rune?.nRuneReinforce ?? 0, rune?.eRuneType ?? default);
        }
    }

    protected override void Awake()
    {
        DM = DataManager.instance;
        stringBuilder ??= new StringBuilder();
        UniversalBackground ??= Object.GetComponent<Sprite>();
        mUBackgroundButton ??= Object.GetComponent<Button>();
    }

    private DataManager Dm => DM ??= DataManager.instance;

    // the layout may set the widgets after the creation call
    private void BindTexts()
    {
        _level.Label = LevelLabel;
        _durability.Label = DurabilityLabel;
        _reinforcement.Label = ReinforcementLabel;
        _dps.Label = DPSLabel;
    }

    // ---- binding -------------------------------------------------------------------------------

    /// <summary>Binds the owned weapon with that unique index, or draws an empty tile when there is none.</summary>
    public void InvtoryInit(int index)
    {
        mObjectIndex = index;
        if (Dm.GetInventoryItem(index) is { } uo)
        {
            Setting(uo);
        }
        else
        {
            Empty();
        }
    }

    /// <summary>As <see cref="InvtoryInit"/>, stamping the weapon with the dungeon in view first (the party slots).</summary>
    public void InventorySetting(int index)
    {
        Dm.Weapons.MarkDrawnIn(index, Dm.mNowViewDungeon);
        InvtoryInit(index);
    }

    /// <summary>Redraws the tile: -1 keeps its weapon, another index binds that one first.</summary>
    public void Refresh(int index) => InvtoryInit(index == -1 ? mObjectIndex : index);

    /// <summary>The weapon popups' head picture; <paramref name="isUse"/> changes nothing.</summary>
    public void ItemSetting(int index, bool isUse) => InvtoryInit(index);

    // ---- drawing -------------------------------------------------------------------------------

    /// <summary>Draws a weapon.</summary>
    public void Setting(UniversalObject uo)
    {
        mUO = uo;
        if (SkipsUnchangedRedraw)
        {
            var drawn = Drawn.Of(uo);
            if (_drawn == drawn)
            {
                return;
            }
            Draw(uo);
            _drawn = drawn;
            return;
        }
        Draw(uo);
    }

    private void Draw(UniversalObject uo)
    {
        _drawn = null;
        _drawnEmpty = false;
        BindTexts();
        var s = uo.stat;

        // 1. - 2.
        if (UniversalSprite is not null)
        {
            UniversalSprite.Object.SetActive(true);
            UniversalSprite.SpriteName = uo.SpriteName;
            // a tile with a frame fits its picture to the frame below (step 8), over this fit
            if (StarSprite is not null && UniversalRectBasic is null)
            {
                Util.PerfectRectSetting(StarSprite, UniversalSprite, 0.05f);
            }
        }
        StarParent?.SetActive(true);
        SetStar(WeaponLook.StarsOf(s));

        // 3. - 6.
        if (DurabilitySlider is not null)
        {
            DurabilitySlider.Object.SetActive(true);
            DurabilitySlider.Value = s.sDurabilityMax > 0 ? s.sDurability / (float)s.sDurabilityMax : 0f;
        }
        _durability.Fraction(s.sDurability, s.sDurabilityMax);
        if (LevelLabel is not null)
        {
            LevelLabel.Object.SetActive(true);
            _level.Affixed("LV.", s.sLevel);
        }
        UsingObject?.SetActive(s.mUseFlag);
        if (AttributeSprite is not null && WeaponLook.AttributeIcon(s.mAttributeType) is { } icon)
        {
            AttributeSprite.Object.SetActive(true);
            AttributeSprite.SpriteName = icon;
        }

        // 7.
        if (ReinforcementLabel is not null)
        {
            ReinforcementLabel.Object.SetActive(s.sReinforcement != 0);
            if (s.sReinforcement == s.sMaxReinforcement)
            {
                _reinforcement.Affixed("[FF5555]+", s.sReinforcement, "[-]");
            }
            else
            {
                _reinforcement.Affixed("+", s.sReinforcement);
            }
        }

        // 8. - 10.
        EquipSpriteSetting();
        if (DPSLabel is not null)
        {
            DPSLabel.Object.SetActive(true);
            _dps.Number(s.sDPS);
        }
        if (uo.vRuneSlot.Count == 0)
        {
            RuneRectBasic?.Object.SetActive(false);
        }
        else if (RuneSprite is not null)
        {
            RuneRectBasic?.Object.SetActive(true);
            RuneSpriteSetting();
        }

        // 11.
        var background = WeaponLook.Background;
        if (s.sLevel >= 30)
        {
            if (s.mLegendFlag && s.sLevel > 30)
            {
                _level.Affixed("Max+", s.sLevel - 30);
                background = WeaponLook.TranscendBackground;
            }
            else
            {
                _level.Text("Max");
            }
        }
        SetBackground(background);

        // 12.
        SelectRectSprite?.SetActive(uo.mSelectItem);
    }

    /// <summary>An empty tile: nothing shown but the background.</summary>
    public void Empty()
    {
        _drawn = null;
        mObjectIndex = -1;
        if (SkipsUnchangedRedraw && _drawnEmpty)
        {
            return;
        }
        _drawnEmpty = SkipsUnchangedRedraw;
        UniversalSprite?.Object.SetActive(false);
        DurabilitySlider?.Object.SetActive(false);
        LevelLabel?.Object.SetActive(false);
        UsingObject?.SetActive(false);
        ReinforcementLabel?.Object.SetActive(false);
        AttributeSprite?.Object.SetActive(false);
        StarParent?.SetActive(false);
        DPSLabel?.Object.SetActive(false);
        RuneRectBasic?.Object.SetActive(false);
        SelectRectSprite?.SetActive(false);
        SetBackground(WeaponLook.Background);
    }

    // something other than a whole drawing wrote on the tile: the next one is done in full
    private void Forget()
    {
        _drawn = null;
        _drawnEmpty = false;
    }

    private void SetBackground(string sprite)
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

    public void starSetting(int grade)
    {
        Forget();
        SetStar(WeaponLook.Star(grade));
    }

    /// <summary>A legend weapon's stars: transcended ones past level 30.</summary>
    public void legendStarSetting(int grade)
    {
        Forget();
        SetStar(mUO is { stat.sLevel: > 30 } ? WeaponLook.TranscendStar(grade) : WeaponLook.LegendStar(grade));
    }

    private void SetStar(string? name)
    {
        if (StarSprite is not null && name is not null)
        {
            StarSprite.SpriteName = name;
        }
    }

    /// <summary>Refits the weapon picture to its frame, where the tile has one.</summary>
    public void EquipSpriteSetting()
    {
        Forget();
        FitToFrame(UniversalRectBasic, UniversalSprite);
    }

    /// <summary>Makes a weapon picture pixel-perfect, then scales it to its frame's width (less a tenth); the template tiles use it too.</summary>
    public static void FitToFrame(Widget? frame, Sprite? picture)
    {
        if (frame is null || picture is null)
        {
            return;
        }
        var native = picture.NativeSize;
        if (native.X > 0 && picture.Type is not (SpriteType.Sliced or SpriteType.Tiled) && picture is not BackgroundSprite)
        {
            // the pixel-perfect size is the picture's own: scaled from it in one step (through it, every
            // redraw of a tile resized its picture twice, and its geometry was built again)
            var k = frame.Width / native.X - 0.1f;
            picture.SetSize(k * native.X, k * native.Y);
            return;
        }
        picture.MakePixelPerfect();
        if (picture.Width <= 0)
        {
            return;
        }
        var f = frame.Width / (float)picture.Width - 0.1f;
        picture.SetSize(f * picture.Width, f * picture.Height);
    }

    /// <summary>
    /// The deck pick of a weapon tile: its weapon goes into the current deck's slot being chosen, any
    /// other slot of the deck holding it gives it up; an open deck popup follows the deck. Returns the
    /// weapon's unique index; null (nothing changed) for an object without a weapon.
    /// </summary>
    public static int? PickDeckWeapon(DataManager dm, SceneObject io)
    {
        if (io.GetComponent<InventoryObject>() is not { mObjectIndex: not -1 } tile)
        {
            return null;
        }
        var index = tile.mObjectIndex;
        dm.Dungeons.PutDeckWeapon(dm.mSelectItemOrder, index);
        return index;
    }

    /// <summary>The picture of the fitted rune in its frame.</summary>
    public void RuneSpriteSetting()
    {
        Forget();
        if (RuneSprite is not null && mUO is { vRuneSlot.Count: > 0 } uo)
        {
            WeaponLook.FitRune(Dm, uo.vRuneSlot[0], RuneRectBasic, RuneSprite, 0.1f, 0.2f);
        }
    }

    /// <summary>The transcended look of the transcend popup's preview.</summary>
    public void TranscendSetting()
    {
        Forget();
        SetBackground(WeaponLook.TranscendBackground);
        if (mUO is not null)
        {
            SetStar(WeaponLook.TranscendStar(mUO.stat.sGrade));
        }
    }

    // ---- taps ----------------------------------------------------------------------------------

    /// <summary>A tap on a weapon opens its detail popup (nothing on an empty tile); the tutorial then moves on.</summary>
    public void ClickItem()
    {
        if (mObjectIndex == -1)
        {
            return;
        }
        InventoryItemPopup.Open(mObjectIndex);
        if (!Dm.mTutorialCompleteFlag)
        {
            WorldServices.Find<ITutorialSteps>()?.endTutorial();
        }
    }

    public void ClickSelectUseInven1() => SelectUseInvent(0);

    public void ClickSelectUseInven2() => SelectUseInvent(1);

    public void ClickSelectUseInven3() => SelectUseInvent(2);

    public void ClickSelectUseInven4() => SelectUseInvent(3);

    public void ClickSelectUseInven5() => SelectUseInvent(4);

    /// <summary>A tap on a party slot: remembered as the slot tapped, and its weapon's popup opens.</summary>
    public void SelectUseInvent(int slot)
    {
        Dm.mUseItemIndex = slot;
        if (mObjectIndex != -1)
        {
            InventoryItemPopup.Open(mObjectIndex);
        }
    }

    /// <summary>Shows or hides the select buttons (a party slot's "put it here" arrows).</summary>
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

    /// <summary>Marks or unmarks the weapon in a multiple choice.</summary>
    public void SelectItem()
    {
        if (mUO is null)
        {
            return;
        }
        Forget();
        mUO.mSelectItem = !mUO.mSelectItem;
        SelectRectSprite?.SetActive(mUO.mSelectItem);
    }
}
