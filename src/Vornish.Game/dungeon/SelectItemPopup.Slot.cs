/*
 * Holds the weapon tile, a component that keeps the shown weapon beside the widgets that draw it.
 * Build creates the widgets, hooks the tap and leaves the tile empty; InventorySetting and Empty
 * then switch it between a weapon and nothing. SetUsing reads the index those two store, so it
 * belongs after them. A tap goes through OnClick to whatever handler is in Clicked.
 */
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Dungeon;

public sealed partial class SelectItemPopup
{
    /// <summary>
    /// A weapon tile of the deck screens: the frame and stars of its grade, the picture, level,
    /// reinforcement and attribute, the deck mark, and the plus mark of an empty deck slot.
    /// </summary>
    public sealed class ItemSlot : Component
    {
        /// <summary>
        /// -1 means no weapon; it is set and cleared together with mUO, and SetUsing relies on it.
        /// </summary>
        public int mObjectIndex = -1;
        public UniversalObject? mUO;
        public Sprite? Background;
        public Sprite? StarSprite;
        public Sprite? UniversalSprite;
        public Sprite? AttributeSprite;
        public Label? LevelLabel;
        public Label? ReinforcementLabel;
        public SceneObject? UsingObject;
        public SceneObject? PlusObject;
        public SceneObject? LockObject;

        /// <summary>The tile's tap; it hands over the tile.</summary>
        public Action<ItemSlot>? Clicked;

        /// <summary>
        /// These write the number texts; they get their labels in InventorySetting, since Build
        /// assigns the labels only after the component exists.
        /// </summary>
        private readonly LabelText _level = new();
        private readonly LabelText _reinforcement = new();

        /// <summary>Shows a weapon.</summary>
        public void InventorySetting(UniversalObject uo)
        {
            mUO = uo;
            mObjectIndex = uo.UniversalIndex;
            var s = uo.stat;
            // Has to run before the reinforcement label is handled below, because it switches that
            // label on whatever the value.
            Show(true);
            if (UniversalSprite is not null)
            {
                UniversalSprite.SpriteName = uo.SpriteName;
            }
            if (StarSprite is not null)
            {
                StarSprite.SpriteName = DungeonEquipObject.StarSpriteOf(s);
            }
            if (Background is not null)
            {
                Background.SpriteName = DungeonEquipObject.FrameSpriteOf(s);
            }
            if (AttributeSprite is not null)
            {
                AttributeSprite.SpriteName = DungeonEquipObject.AttributeSpriteOf(s.mAttributeType);
            }
            _level.Label = LevelLabel;
            _level.Affixed("LV.", s.sLevel);
            _reinforcement.Label = ReinforcementLabel;
            // Hides the label Show has just switched on when there is no reinforcement: 0 shows
            // nothing, 3 shows "+3".
            ReinforcementLabel?.Object.SetActive(s.sReinforcement != 0);
            _reinforcement.Affixed("+", s.sReinforcement);
            // Clears what an empty or locked state left on a reused tile. The deck mark is not
            // touched here, so SetUsing must follow when the weapon changes.
            PlusObject?.SetActive(false);
            LockObject?.SetActive(false);
        }

        /// <summary>An empty tile (with its plus mark in a deck).</summary>
        public void Empty(bool plus = false)
        {
            mUO = null;
            mObjectIndex = -1;
            Show(false);
            if (Background is not null)
            {
                // Show leaves the background visible, so the last weapon's grade frame has to be
                // replaced by the plain one.
                Background.SpriteName = "ItemBackground";
            }
            UsingObject?.SetActive(false);
            PlusObject?.SetActive(plus);
            LockObject?.SetActive(false);
        }

        private void Show(bool weapon)
        {
            // The background is left out: it is the tile's own object, carrying the hit box and
            // button, so an empty tile stays visible and can be tapped.
            UniversalSprite?.Object.SetActive(weapon);
            StarSprite?.Object.SetActive(weapon);
            AttributeSprite?.Object.SetActive(weapon);
            LevelLabel?.Object.SetActive(weapon);
            ReinforcementLabel?.Object.SetActive(weapon);
        }

        /// <summary>Shows the deck mark: the weapon stands in the deck being edited.</summary>
        public void SetUsing(bool used) => UsingObject?.SetActive(used && mObjectIndex != -1);

        /// <summary>
        /// Also fires for an empty tile, where mUO is null and mObjectIndex is -1; the handler has
        /// to allow for that.
        /// </summary>
        public void OnClick() => Clicked?.Invoke(this);

        /// <summary>A tile of <paramref name="size"/>, its parts drawn from <paramref name="depth"/> up.</summary>
        public static ItemSlot Build(UiBuilder ui, string name, float size, int depth, bool drag = false)
        {
            // The background is the root of the tile: button, hit box and slot component sit on
            // its object, and the other parts hang under it.
            var back = ui.Sprite("ItemBackground", name).Sliced().Size(size, size).Depth(depth);
            back.Object.AddComponent<HitBox>();
            var button = back.Object.AddComponent<QMButton>();
            if (drag)
            {
                back.Object.AddComponent<ScrollDrag>();
            }
            var slot = back.Object.AddComponent<ItemSlot>();
            button.AddClick(slot.OnClick);
            slot.Background = back;
            var t = UiBuilder.Under(back.Object);
            // Parts stack from depth + 1 here to depth + 5 for the lock, so a tile takes six
            // depths counting its background.
            slot.StarSprite = t.Sprite("star1", "StarSprite").Sliced().Size(size, size).Depth(depth + 1);
            slot.UniversalSprite = t.Sprite("ItemBackground", "UniversalSprite").Size(size * 0.8f, size * 0.8f).Depth(depth + 2);
            // Offsets are fractions of the size from the tile's centre, y upwards: at size 120
            // this mark is 31.2 wide at (-40.8, 40.8), its outer edges at 56.4, inside the half
            // size of 60.
            slot.AttributeSprite = t.Sprite("ui_main_25", "AttributeSprite").Size(size * 0.26f, size * 0.26f).At(-size * 0.34f, size * 0.34f).Depth(depth + 3);
            slot.LevelLabel = DungeonKit.Text(t, "LevelLabel", 18, PopupKit.TextColor, size, 24, depth + 3).At(0, -size * 0.36f);
            slot.LevelLabel.Outline(Color.Black, 2);
            slot.ReinforcementLabel = DungeonKit.Text(t, "ReinforcementLabel", 18, "FFD21D", size * 0.5f, 24, depth + 3).At(size * 0.28f, size * 0.36f);
            slot.ReinforcementLabel.Outline(Color.Black, 2);
            slot.UsingObject = t.Sprite("kit_mark_equipped", "UsingObject").Size(size * 0.3f, size * 0.3f).At(size * 0.3f, -size * 0.3f).Depth(depth + 4).Object;
            var plus = DungeonKit.Text(t, "PlusObject", 64, "FFD21D", size, size, depth + 3).Text("+");
            plus.Outline(Color.Black, 2);
            slot.PlusObject = plus.Object;
            slot.LockObject = t.Sprite("kit_lock", "LockObject").Size(size * 0.3f, size * 0.36f).Depth(depth + 5).Object;
            // Runs last because Empty skips parts that are still null; earlier, the marks and the
            // picture would stay switched on.
            slot.Empty();
            return slot;
        }
    }
}
