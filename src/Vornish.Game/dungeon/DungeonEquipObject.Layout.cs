/*
 * Builds one slot card's widget tree in code and stores the widgets in the fields of a new
 * DungeonEquipObject. The two faces hang under separate nodes, so that each can be turned by its
 * own scale tween, while the covers and the select arrow hang on the root and stay put during a
 * turn. Widgets the slot has no use for go back to the run through CardParts. Drawing order comes
 * from offsets to the given depth, from one below it to eleven above, so neighbouring widgets need
 * that whole range free.
 */
using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

public sealed partial class DungeonEquipObject
{
    /// <summary>What a card gives its run besides the slot: the skill-in-use fill, the hero face and the two turns.</summary>
    public readonly record struct CardParts(Sprite SkillUsing, Sprite HeroPortrait, Sprite HeroGrade, TweenScale WeaponTurn, TweenScale HeroTurn, Sprite Face);

    /// <summary>
    /// One slot card (128 wide, about 180 high, centred on the frame): the weapon face (frame,
    /// picture, stars, marks and the three bars under it), the hero face behind it, the lock and the
    /// disabled covers, and the select arrow above it.
    /// </summary>
    public static DungeonEquipObject Create(SceneObject parent, int index, int depth, out CardParts parts)
    {
        // The index counts from 0 but names count from 1: index 0 gives "EquipObject1" and,
        // further down, the portrait sprite "1" of the Hero atlas.
        var root = new SceneObject("EquipObject" + DecimalNames.Get(index + 1));
        var slot = root.AddComponent<DungeonEquipObject>();
        var ui = UiBuilder.Under(root);
        var d = depth;

        // the weapon face, turned away (scale x 1 to 0) when the heroes show
        var weaponFace = ui.Object("WeaponFace");
        // Only x shrinks, so the face narrows to a line like a card turning over. Everything built
        // under this node turns with it, including the bars and their tap area.
        var weaponTurn = LayoutKit.Tween<TweenScale>(weaponFace);
        weaponTurn.From = Vector3.One;
        weaponTurn.To = new Vector3(0, 1, 1);
        var w = UiBuilder.Under(weaponFace);

        var face = w.Sprite("ItemBackground", "UniversalBackground").Sliced().Size(112, 112).At(0, 24).Depth(d);
        face.Object.AddComponent<HitBox>();
        slot.mUBackgroundButton = face.Object.AddComponent<QMButton>();
        slot.mUBackgroundButton.NormalSprite = "ItemBackground";
        slot.UniversalBackground = face;

        slot.mSkillUsePossibleEffect = w.Object("SkillUsePossibleEffect").At(0, 24);
        var glow = UiBuilder.Under(slot.mSkillUsePossibleEffect);
        // One depth below the face and 150 wide against its 112, so just a rim of 19 pixels shows
        // around it.
        glow.Sprite("kit_glow", "Glow").Size(150, 150).Depth(d - 1).Alpha(0.8f);
        slot.mSkillUsePossibleEffectPS = LayoutKit.Sparkles(glow, "Particles", Color.White, 0, d + 8, loop: true);
        slot.mSkillUsePossibleEffect.SetActive(false);

        // The picture is a child of the star node, so hiding the node hides both. The end of this
        // method also switches the picture off by itself, so both must be active before it shows.
        slot.StarParent = w.Object("StarParent").At(0, 24);
        var stars = UiBuilder.Under(slot.StarParent);
        slot.StarSprite = stars.Sprite("star1", "StarSprite").Sliced().Size(112, 112).Depth(d + 1);
        slot.UniversalSprite = stars.Sprite("ItemBackground", "UniversalSprite").Depth(d + 2);
        slot.mTR = LayoutKit.Tween<TweenRotation>(slot.UniversalSprite.Object);
        slot.mTR.From = 0;
        slot.mTR.To = 24;
        slot.mTR.Duration = 0.15f;
        slot.mTR.IgnoreTimeScale = false;

        // Starts with a fill of 0 and inactive; the run gets it through CardParts to show and fill
        // it.
        var skillUsing = w.Sprite("kit_white", "SkillUsingSprite").Size(104, 104).At(0, 24).Depth(d + 3).Alpha(0.35f)
            .Filled(FillDirection.Radial360, 0f);
        skillUsing.Object.SetActive(false);

        slot.AttributeSprite = w.Sprite("ui_main_25", "AttributeSprite").Size(30, 30).At(-38, 64).Depth(d + 4);
        slot.ReinforcementLabel = LayoutKit.CodeText(w, "ReinforcementLabel", 20, "FFFFFF", 60, 28, d + 4).At(34, 64);
        slot.ReinforcementLabel.Outline(Color.Black, 2);
        slot.LevelLabel = LayoutKit.CodeText(w, "LevelLabel", 18, "FFFFFF", 100, 26, d + 4).At(-6, -16);
        slot.LevelLabel.Outline(Color.Black, 2);
        slot.RuneRectBasic = w.Sprite("kit_rune_socket", "RuneRectBasic").Size(34, 34).At(40, -16).Depth(d + 4);
        slot.RuneSprite = UiBuilder.Under(slot.RuneRectBasic.Object).Sprite("Triangle_1", "RuneSprite").Depth(d + 5);
        slot.RuneRectBasic.Object.SetActive(false);

        // The three bars stack with gaps of 2: centres -42, -57 and -72 with heights 10, 16 and 10
        // cover -37 to -47, -49 to -65 and -67 to -77. A changed height or y must keep them apart.
        slot.mSkillSlider = Bar(w, "SkillSlider", "kit_bar_fill_blue", 112, 10, -42, d);
        slot.DurabilitySlider = Bar(w, "DurabilitySlider", "kit_bar_fill_green", 112, 16, -57, d);
        slot.DurabilityLabel = LayoutKit.CodeText(UiBuilder.Under(slot.DurabilitySlider.Object), "DurabilityLabel", 13, "FFFFFF", 110, 16, d + 4);
        slot.DurabilityLabel.Outline(Color.Black, 1);
        slot.AttackCoolTimeSlider = Bar(w, "AttackCoolTimeSlider", "kit_bar_fill_yellow", 112, 10, -72, d);
        slot.AttackCoolTimeObject = slot.AttackCoolTimeSlider.Object;
        // a tap on the bars shows the weapon (a tap on the face uses its skill)
        var info = w.Widget("InfoButton", 112, 44).At(0, -57).Depth(d + 5);
        info.Object.AddComponent<HitBox>();
        info.Object.AddComponent<QMButton>().AddClick(slot.ClickItem);

        var repair = w.Sprite("ui_icon_repair", "RepairObject").Size(56, 56).At(0, 24).Depth(d + 6);
        repair.Object.AddComponent<HitBox>();
        repair.Object.AddComponent<QMButton>().AddClick(slot.ClickItem);
        slot.mRepairObject = repair.Object;
        slot.mRepairObject.SetActive(false);

        var effects = UiBuilder.Under(w.Object("Effects").At(0, 24));
        slot.mAttUpParticle = LayoutKit.Sparkles(effects, "AttUpParticle", new Color(1f, 0.45f, 0.3f), 16, d + 7);
        slot.mAttMaxUpParticle = LayoutKit.Sparkles(effects, "AttMaxUpParticle", new Color(1f, 0.8f, 0.3f), 16, d + 7);
        slot.mAttSpeedUpParticle = LayoutKit.Sparkles(effects, "AttSpeedUpParticle", new Color(0.4f, 0.8f, 1f), 16, d + 7);
        slot.mCriticalUpParticle = LayoutKit.Sparkles(effects, "CriticalUpParticle", new Color(0.9f, 0.5f, 1f), 16, d + 7);
        slot.mLevelUpParticle = LayoutKit.Sparkles(effects, "LevelUpParticle", new Color(1f, 0.95f, 0.5f), 16, d + 7);

        // Transparent at rest: alpha starts at 0 and both fades end at 0, so it needs no switching
        // off after a run.
        var celebration = w.Sprite("kit_rays", "Celebration").Size(120, 120).At(0, 24).Depth(d + 7).Alpha(0);
        slot.mCelebrationObject = celebration.Object;
        // Two rise-and-fade pairs share this one object, 0.8 seconds for a level-up and 1.0 for a
        // slot opening. Both pairs write the same position and alpha, so they should not play
        // together.
        slot.mLevelUpTP = Rise(celebration.Object, 0.8f);
        slot.mLevelUpTA = Fade(celebration.Object, 0.8f);
        slot.mSlotOpenTP = Rise(celebration.Object, 1.0f);
        slot.mSlotOpenTA = Fade(celebration.Object, 1.0f);

        // the hero face, turned up (scale x 0 to 1) when the heroes show
        var heroFace = ui.Object("HeroFace");
        // The tween's start value is set by hand, so the hero face is invisible before its first
        // turn.
        heroFace.LocalScale = new Vector3(0, 1, 1);
        var heroTurn = LayoutKit.Tween<TweenScale>(heroFace);
        heroTurn.From = new Vector3(0, 1, 1);
        heroTurn.To = Vector3.One;
        var h = UiBuilder.Under(heroFace);
        h.Sprite("ItemBackground", "HeroBackground").Sliced().Size(112, 112).At(0, 24).Depth(d);
        var portrait = h.Sprite(DecimalNames.Get(index + 1), "HeroObjectSprite").Atlas("Hero").Size(100, 100).At(0, 24).Depth(d + 1);
        var grade = h.Sprite("star1", "HeroObjectGradeSprite").Sliced().Size(112, 112).At(0, 24).Depth(d + 2);

        // covers and the select arrow
        slot.InabilityObject = ui.Sprite("kit_dim", "InabilityObject").Sliced().Size(112, 112).At(0, 24).Depth(d + 9).Alpha(0.7f).Object;
        slot.InabilityObject.SetActive(false);
        var lockCover = ui.Sprite("kit_slot_lock", "LockObject").Sliced().Size(112, 112).At(0, 24).Depth(d + 10);
        slot.LockObject = lockCover.Object;
        // Placed relative to the lock cover, so its centre is at 24 - 26 = -2 on the card.
        slot.LockLabel = LayoutKit.CodeText(UiBuilder.Under(lockCover.Object), "LockLabel", 16, "FFFFFF", 108, 60, d + 11).At(0, -26);
        slot.LockLabel.Outline(Color.Black, 2);
        slot.LockObject.SetActive(false);
        // Its lower edge, 104 - 24 = 80, meets the top of the face, 24 + 56 = 80.
        var select = ui.Sprite("kit_arrow_down", "SelectButton").Size(48, 48).At(0, 104).Depth(d + 11);
        select.Object.AddComponent<HitBox>();
        slot.SelectButtons = [select.Object];
        select.Object.SetActive(false);

        // a card starts empty: a locked dungeon's cards are never filled
        foreach (var o in new[] { slot.UniversalSprite.Object, slot.DurabilitySlider.Object, slot.LevelLabel.Object, slot.ReinforcementLabel.Object,
            slot.StarParent, slot.AttributeSprite.Object, slot.AttackCoolTimeObject })
        {
            // Whoever fills the card must activate these again one by one. The skill bar is not
            // among them and stays visible at 0.
            o.SetActive(false);
        }
        root.SetParent(parent, false);
        parts = new CardParts(skillUsing, portrait, grade, weaponTurn, heroTurn, face);
        return slot;
    }

    /// <summary>
    /// Makes an empty bar centred at the given y; d is the card's base depth, not the bar's own.
    /// The component is fetched from the object that the builder's ProgressBar call returns.
    /// </summary>
    private static ProgressBar Bar(UiBuilder ui, string name, string fill, float width, float height, float y, int d)
    {
        var back = ui.ProgressBar("kit_bar_frame", fill, width, height, name).At(0, y).Depth(d + 1);
        var bar = back.Object.GetComponent<ProgressBar>()!;
        bar.Value = 0;
        return bar;
    }

    /// <summary>
    /// Moves up 60 pixels from y 24, the centre of the face; the start must match the place where
    /// the object is laid out, or it jumps when the tween begins.
    /// </summary>
    private static TweenPosition Rise(SceneObject o, float duration)
    {
        var t = LayoutKit.Tween<TweenPosition>(o);
        t.From = new Vector3(0, 24, 0);
        t.To = new Vector3(0, 84, 0);
        t.Duration = duration;
        t.IgnoreTimeScale = false;
        return t;
    }

    private static TweenAlpha Fade(SceneObject o, float duration)
    {
        var t = LayoutKit.Tween<TweenAlpha>(o);
        t.From = 1;
        t.To = 0;
        t.Duration = duration;
        // Follows the game's time scale, as the matching rise does, so the two stay in step when
        // game speed changes.
        t.IgnoreTimeScale = false;
        return t;
    }
}
