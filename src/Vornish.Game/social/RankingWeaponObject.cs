/*
 * Draws one weapon-table row as a slot inside a popup that is reused from weapon to weapon. Build
 * creates the sprites and labels and hands them to the component; ObjectInit then looks the row up
 * and either draws it through Setting or clears the slot through Empty. The row supplies picture,
 * grade, element and legend flag, while the UniversalObject supplies level and reinforcement.
 * Because the same objects are redrawn, Setting and Empty must each undo what the weapon before
 * left visible.
 */
using System.Globalization;
using System.Text;
using QMData;
using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMSocial;

/// <summary>
/// The weapon slot of the ranker weapon details: picture, stars, element, reinforcement and level
/// of a weapon-table row, for another player's weapon.
/// </summary>
public sealed class RankingWeaponObject : Component
{
    public Sprite UniversalSprite = null!;
    public SceneObject StarParent = null!;
    public Sprite StarSprite = null!;
    public Sprite AttributeSprite = null!;
    public QMLabel ReinforcementLabel = null!;
    public QMLabel? LevelLabel;
    public Sprite? UniversalBackground;
    public QMButton? mUBackgroundButton;
    public SceneObject? LockObject;
    public SceneObject? UseSprite;
    public SceneObject DurabilitySlider = null!;
    /// <summary>
    /// Serves only as a measure: it is built inactive, and EquipSpriteSetting reads its width to
    /// scale the picture.
    /// </summary>
    public Widget? UniversalRectBasic;
    public SceneObject? mNoneSprite;

    /// <summary>The weapon-table row shown; -1 for an empty slot.</summary>
    public int mObjectIndex = -1;
    /// <summary>
    /// Empty leaves this set, so Refresh can still draw another row with the same level and
    /// reinforcement. Null counts as level 0 and reinforcement 0.
    /// </summary>
    public UniversalObject? mUO;
    /// <summary>
    /// Describes the shown row only while mObjectIndex is not -1; Empty does not clear it.
    /// </summary>
    public WeaponInfo mWeaponInfo;
    public StringBuilder? sb;

    protected override void Awake() => sb = new StringBuilder();

    /// <summary>A weapon slot of a size: background, picture, star frame, element, reinforcement and level.</summary>
    public static RankingWeaponObject Build(UiBuilder ui, string name, float size, int depth)
    {
        var back = ui.Sprite("ItemBackground", name).Size(size, size).Depth(depth);
        var slot = back.Object.AddComponent<RankingWeaponObject>();
        slot.UniversalBackground = back;
        slot.mUBackgroundButton = back.Object.AddComponent<QMButton>();
        slot.mUBackgroundButton.AddClick(slot.ClickItem);
        var b = UiBuilder.Under(back.Object);
        slot.UniversalRectBasic = b.Widget("UniversalRectBasic", size, size).Active(false);
        slot.UniversalSprite = b.Sprite("ItemBackground", "UniversalSprite").Size(size - 10, size - 10).Depth(depth + 1);
        slot.StarParent = b.Object("StarParent");
        slot.StarSprite = UiBuilder.Under(slot.StarParent).Sprite("star1", "StarSprite").Size(size, size).Depth(depth + 2);
        // Offsets and the icon's side are fractions of the slot, so they scale with it: at size
        // 200 the icon is 54 wide and sits at (68, 68).
        slot.AttributeSprite = b.Sprite("ui_main_25", "AttributeSprite").Size(size * 0.27f, size * 0.27f).At(size * 0.34f, size * 0.34f).Depth(depth + 3);
        // The two labels share a line and are pinned by their outer edges, reinforcement at the
        // right and level at the left, so longer text grows inward.
        slot.ReinforcementLabel = LayoutKit.Label(b, "ReinforcementLabel", "", 24, LayoutKit.TitleColor, size * 0.5f, 30, depth + 3,
            size * 0.45f, -size * 0.36f, Pivot.Right);
        slot.LevelLabel = LayoutKit.Label(b, "LevelLabel", "", 20, LayoutKit.TextColor, size * 0.5f, 28, depth + 3,
            -size * 0.45f, -size * 0.36f, Pivot.Left);
        slot.LockObject = b.Object("LockObject").Active(false);
        slot.UseSprite = b.Object("UseSprite").Active(false);
        slot.DurabilitySlider = b.ProgressBar("kit_panel_inner", "kit_button_yellow", size - 20, 10, "DurabilitySlider").At(0, -size * 0.44f).Depth(depth + 3).Active(false).Object;
        slot.mNoneSprite = b.Label("?", "NoneSprite").FontSize(60).Size(size, size).Depth(depth + 4).Active(false).Object;
        return slot;
    }

    /// <summary>Shows a weapon-table row for a weapon; a row the table lacks empties the slot.</summary>
    public void ObjectInit(int Index, UniversalObject uo)
    {
        // Both fields are stored before the lookup because Setting reads them; when the lookup
        // fails, Empty puts the index back to -1.
        mObjectIndex = Index;
        mUO = uo;
        var table = DataManager.instance.mWeaponData;
        if (table is null || !table.GetExistWeapon(Index))
        {
            Empty();
            return;
        }
        mWeaponInfo = table.GetWeaponInfo(Index);
        Setting();
    }

    /// <summary>
    /// Redraws with the weapon given to the last ObjectInit, and does nothing before the first one.
    /// </summary>
    public void Refresh(int index)
    {
        if (mUO is not null)
        {
            ObjectInit(index, mUO);
        }
    }

    public void Setting()
    {
        // Grades count from 0 but the star sprites from 1, hence the grade + 1 below: grade 0
        // gives "star1".
        var grade = (int)mWeaponInfo.mGrade;
        UniversalSprite.Object.SetActive(true);
        UniversalSprite.SpriteName = mWeaponInfo.mSpriteName;
        Util.PerfectRectSetting(StarSprite, UniversalSprite, 0.05f);
        StarParent.SetActive(true);
        StarSprite.SpriteName = mWeaponInfo.mLegendFlag ? legendStarSetting(grade + 1) : starSetting(grade + 1);
        if (mObjectIndex == 0)
        {
            LockObject?.SetActive(false);
        }
        mNoneSprite?.SetActive(false);
        AttributeSprite.Object.SetActive(true);
        var attribute = RankingInfoCell.GetAttributeName(mWeaponInfo.mAttributeType);
        if (attribute.Length > 0)
        {
            AttributeSprite.SpriteName = attribute;
        }

        var r = mUO?.stat.sReinforcement ?? 0;
        if (r != 0)
        {
            ReinforcementLabel.Object.SetActive(true);
            // The range test must come first, since the grade indexes the array. A grade outside
            // it gets the plain "+N" text instead of the coloured one.
            var max = grade >= 0 && grade < Common.MaxReinforceValue.Length && r == Common.MaxReinforceValue[grade];
            ReinforcementLabel.ForceText(max ? "[FF5555]+" + Text(r) + "[-]" : "+" + Text(r));
        }
        else
        {
            ReinforcementLabel.Object.SetActive(false);
        }
        // Runs after the sprite name is set, because the picture's own size depends on which
        // sprite it shows.
        EquipSpriteSetting();

        // the popup is reused: a label an empty slot hid, or a "Max" of the weapon before, would stay
        var level = mUO?.stat.sLevel ?? 0;
        LevelLabel?.Object.SetActive(true);
        // A legend weapon at level 35 reads "Max+5" on the transcended plate. At exactly 30, or at
        // 35 without the legend flag, the text is "Max"; at 29 it is empty. The return keeps the
        // plain plate below from replacing the transcended one.
        if (mWeaponInfo.mLegendFlag && level > 30)
        {
            LevelLabel?.ForceText(string.Format(CultureInfo.InvariantCulture, "Max+{0}", level - 30L));
            SetBackground("ui_transcend1");
            return;
        }
        LevelLabel?.ForceText(level >= 30 ? "Max" : "");
        SetBackground("ItemBackground");
    }

    /// <summary>
    /// Sets the plate on the sprite and as the button's normal picture together, so that the two
    /// agree.
    /// </summary>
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

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    public string starSetting(int Index) => "star" + Text(Index);

    /// <summary>
    /// The limit of 30 matches the one in Setting, so the transcended stars appear together with
    /// the transcended plate.
    /// </summary>
    public string legendStarSetting(int Index) => ((mUO?.stat.sLevel ?? 0) <= 30 ? "ui_legend_star" : "ui_transcend") + Text(Index);

    /// <summary>The picture at its own size, then scaled to the slot's size model.</summary>
    public void EquipSpriteSetting()
    {
        if (UniversalRectBasic is null)
        {
            return;
        }
        UniversalSprite.MakePixelPerfect();
        // Guards the division below; a picture without a width keeps its size.
        if (UniversalSprite.Width <= 0)
        {
            return;
        }
        // The 0.1 is taken off the factor, not the width, so the margin depends on the picture: in
        // a 200 wide model, a picture 100 wide gets 1.9 and ends near 190, one 400 wide gets 0.4
        // and ends near 160. Height uses the same factor, which keeps the proportions.
        var f = (float)UniversalRectBasic.Width / UniversalSprite.Width - 0.1f;
        UniversalSprite.Width = (int)(UniversalSprite.Width * f);
        UniversalSprite.Height = (int)(UniversalSprite.Height * f);
    }

    public void Empty()
    {
        // the popup is reused: the reinforcement and the transcended plate of the weapon before would stay
        ReinforcementLabel.Object.SetActive(false);
        SetBackground("ItemBackground");
        UniversalSprite.Object.SetActive(false);
        DurabilitySlider.SetActive(false);
        LevelLabel?.Object.SetActive(false);
        UseSprite?.SetActive(false);
        AttributeSprite.Object.SetActive(false);
        StarParent.SetActive(false);
        mObjectIndex = -1;
    }

    /// <summary>
    /// Marks the slot with "?" instead of a weapon; the next Setting hides the mark again.
    /// </summary>
    public void None()
    {
        Empty();
        mNoneSprite?.SetActive(true);
    }

    /// <summary>
    /// The slot's tap does nothing: it holds a table row of another player's weapon, which names
    /// none of the player's own weapons.
    /// </summary>
    public void ClickItem()
    {
    }
}
