/*
 * Creates the reinforcement popup's widgets and stores those that the logic changes later in
 * fields of the new component. Build has to run before InitializePopup and Setting, which use
 * these fields without null checks. Buttons and tiles are bound here to the popup's own click
 * methods, so a tap goes straight from the widget to the logic. Three helpers make the outcome
 * bursts, the sparks and the boost trails, and leave them inactive until an attempt or a boost
 * shows them.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Effects;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

public sealed partial class ReinforcePopup
{
    public const float FrameWidth = 700f;
    public const float FrameHeight = 1240f;
    /// <summary>
    /// At the built row height of 165, 495 holds exactly three rows. The pool of six therefore
    /// leaves spare rows that can be moved ahead of the scroll.
    /// </summary>
    public const float ListHeight = 495f;
    public const float ListY = -300f;

    /// <summary>
    /// Parallel to the sorts array in Build: entry i labels the button that runs sorts[i], so both
    /// must keep the same order.
    /// </summary>
    private static readonly string[] SortKeys =
        ["ReinforcePopup_SortLevelText", "ReinforcePopup_SortGradeText", "ReinforcePopup_SortReinforceText", "ReinforcePopup_SortAttributeText"];

    /// <summary>
    /// The scene popup: the balances, the weapon now and after the step with their DPS, the
    /// material's slot, the chance, the boost and reinforce buttons, the sort buttons and the
    /// recycled list of candidate materials.
    /// </summary>
    public static void Build(SceneObject root)
    {
        // The component is added first because the callbacks and out fields below belong to this
        // instance.
        var popup = root.AddComponent<ReinforcePopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "ReinforcePopup_TitleText", popup.CloseReinforcePopup, out popup.CloseButton);
        popup.GoldLabel = LayoutKit.Balance(f, "GoldLabel", LayoutKit.GoldIcon, -170, 510);
        popup.CashLabel = LayoutKit.Balance(f, "CashLabel", LayoutKit.MagicStoneIcon, 170, 510);

        popup.BasicObject = InventoryObject.Build(f, "BasicObject", 150, 3, TileParts.Level | TileParts.Rune, out _);
        popup.BasicObject.Object.At(-220, 370);
        f.Sprite("kit_arrow_right", "StepArrow").Size(44, 44).At(-110, 370).Depth(3);
        // Holds no second weapon: Setting loads the same weapon here as in BasicObject and then
        // writes the next step on its label.
        popup.MixObject = InventoryObject.Build(f, "MixObject", 150, 3, TileParts.Level | TileParts.Rune, out _);
        popup.MixObject.Object.At(0, 370);
        f.Label("+", "MaterialPlus").FontSize(44).Color(LayoutKit.TitleColor).Size(44, 44).At(110, 370).Depth(3);
        popup.ItemSpriteBackground = f.Sprite("ItemBackground", "ItemSpriteBackground").Size(150, 150).At(220, 370).Depth(3);
        // Starts inactive, with MaterialLabel at a greater depth over the same slot. SelectItem
        // swaps the two when a material is chosen, and Setting and ReinforceProcess swap them
        // back.
        popup.ItemSprite = f.Sprite("ItemBackground", "ItemSprite").Size(130, 130).At(220, 370).Depth(4).Active(false);
        popup.MaterialLabel = LayoutKit.Label(f, "MaterialLabel", "ReinforcePopup_MaterialText", 20, LayoutKit.TextColor, 140, 120, 5, 220, 370);

        popup.LeftDPSLabel = LayoutKit.Label(f, "LeftDPSLabel", "", 22, LayoutKit.TextColor, 200, 36, 3, -220, 270);
        popup.RightDPSLabel = LayoutKit.Label(f, "RightDPSLabel", "", 22, LayoutKit.TextColor, 260, 36, 3, 20, 270);
        f.Sprite("kit_panel_inner", "ChanceBack").Sliced().Size(620, 100).At(0, 195).Depth(2);
        popup.SuccessPercentUpLabel = LayoutKit.Label(f, "SuccessPercentUpLabel", "", 26, LayoutKit.TitleColor, 600, 40, 3, 0, 215);
        popup.AbilityUpPercentLabel = LayoutKit.Label(f, "AbilityUpPercentLabel", "ReinforcePopup_AbilityUpText", 22, LayoutKit.TextColor, 600, 36, 3, 0, 170);

        var boost = LayoutKit.Button(f, "kit_button_purple", "BoostButton", "ReinforcePopup_BoostText", 270, 96, 3, out _).At(-165, 80)
            .Runs(popup.ClickReinforcePercentUp);
        // The trails run round the button's own sprite, so that sprite is fetched once and passed
        // to both.
        var boostSprite = boost.Object.GetComponent<Sprite>()!;
        // ClickUnConditinal starts these two at opposite corners, and does so only when the array
        // has more than one entry.
        popup.RectEffect = [Trail(boostSprite, "RectEffect0"), Trail(boostSprite, "RectEffect1")];
        LayoutKit.PriceButton(f, "kit_button_yellow", "ReinforceButton", "ReinforcePopup_ButtonText", LayoutKit.GoldIcon, 165, 80,
            popup.ClickReinforce, out popup.NeedGoldLabel, out _, width: 270, height: 96);

        // The position in this array is also the index that sortButtonChangeImage compares with
        // the SortType number, so a new order here must agree with that enum.
        Action[] sorts = [popup.ClickLevelSort, popup.ClickGradeSort, popup.ClickReinforceSort, popup.ClickAttributeSort];
        popup.InventorySortButtons = new QMButton[sorts.Length];
        popup.InventorySortButtonsSprite = new Sprite[sorts.Length];
        for (var i = 0; i < sorts.Length; i++)
        {
            // Centres fall at x = -240, -80, 80 and 240; with a width of 150 this leaves a gap of
            // 10 between buttons.
            var b = LayoutKit.Button(f, "ui_inven_5", "SortButton" + i, SortKeys[i], 150, 56, 3, out _).At(-240 + 160 * i, -15).Runs(sorts[i]);
            popup.InventorySortButtons[i] = b;
            popup.InventorySortButtonsSprite[i] = b.Object.GetComponent<Sprite>()!;
        }

        // the recycled rows are laid out by the popup, straight in the scrolled content
        popup.InventoryScrollView = f.ScrollView("InventoryScrollView", 670, ListHeight).At(0, ListY);
        var rows = UiBuilder.Under(popup.InventoryScrollView.Object);
        popup.vInventoryCell = new UniversalInvenCell[CellCount];
        for (var j = 0; j < CellCount; j++)
        {
            // Size and place are provisional: InventoryInitialize scales each row to the screen
            // and RecycledRows lays it out. The tap handler passes the tile's object, from which
            // SelectItem reads the inventory index.
            var cell = InventoryCell.Build<UniversalInvenCell>(rows, "InventoryCell" + j, 660, 165, 112, 3,
                TileParts.Row | TileParts.Selection, tile => popup.SelectItem(tile.Object));
            // a drag on a row or its tiles scrolls the list, as in the other candidate lists
            cell.Object.AddComponent<HitBox>();
            cell.Object.AddComponent<ScrollDrag>();
            foreach (var tile in cell.EquipmentObjects)
            {
                // Entries of EquipmentObjects can be null, hence the conditional call.
                tile?.Object.AddComponent<ScrollDrag>();
            }
            popup.vInventoryCell[j] = cell;
        }
        LayoutKit.Button(f, "kit_button_green", "PlusInventoryButton", "ReinforcePopup_PlusText", 220, 56, 3, 0, -585, popup.PlusInventory);

        // Same position as MixObject, so the burst of a resolved attempt is anchored at the
        // preview of the next step.
        popup.EffectParent = f.Object("EffectParent").At(0, 370);
        popup.SuccessEffect = Effect(root, "SuccessEffect");
        popup.FailedEffect = Effect(root, "FailedEffect");
        popup.WriteEffect = Write(f);
    }

    // the outcome's burst with its caption, hidden until an attempt resolves
    private static ParticleLabelScript Effect(SceneObject root, string name)
    {
        var o = UiBuilder.Under(root).Object(name);
        EffectTemplates.TownUp(o);
        // The caption is not set here; ReinforceProcess gives it with Setting just before
        // StartEffect.
        o.SetActive(false);
        return o.GetComponent<ParticleLabelScript>()!;
    }

    // sparks over the material's slot while the attempt is made
    private static ParticleSystem Write(UiBuilder f)
    {
        var ps = f.Particles("kit_sparkle", "WriteEffect").At(220, 370).Depth(20);
        // With no play on awake, no loop and a zero emission rate, the single burst added below is
        // the only source of sparks. ClickReinforce activates the object and calls Restart for
        // each attempt.
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.EmissionRate = 0;
        ps.Duration = 1f;
        ps.Bursts.Add(new ParticleBurst(0, 30));
        ps.StartLifetime = new FloatRange(0.4f, 0.9f);
        ps.StartSpeed = new FloatRange(60, 220);
        ps.StartSize = new FloatRange(10, 24);
        ps.StartColor = new Color(0.6f, 0.85f, 1f);
        ps.Object.SetActive(false);
        return ps;
    }

    // a trail of sparks running round the boost button, hidden until the boost is taken
    private static QMRectEffect Trail(Sprite around, string name)
    {
        // Parented to the sprite it circles, so it moves with the button.
        var o = UiBuilder.Under(around.Object).Object(name);
        var effect = o.AddComponent<QMRectEffect>();
        effect.BasicSprite = around;
        // The particles hang under this separate object, which is what the effect is given to
        // move; the effect's own object stays the switch that shows or hides the whole trail.
        effect.Trail = UiBuilder.Under(o).Object("Trail");
        var ps = UiBuilder.Under(effect.Trail).Particles("kit_sparkle", "Particles").Depth(10);
        ps.EmissionRate = 40;
        ps.StartLifetime = new FloatRange(0.3f, 0.6f);
        ps.StartSpeed = new FloatRange(10, 40);
        ps.StartSize = new FloatRange(8, 16);
        ps.StartColor = new Color(1f, 0.8f, 1f);
        effect.PS = ps;
        o.SetActive(false);
        return effect;
    }
}
