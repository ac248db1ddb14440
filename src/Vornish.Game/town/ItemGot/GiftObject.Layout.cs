using Vornish.Engine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Town.ItemGot;

public sealed partial class GiftObject
{
    /// <summary>A gift box under a dungeon's view: the box picture, touchable, with its body; hidden until launched.</summary>
    public static GiftObject Create(SceneObject parent, DungeonObject? dungeon, string name = "GiftObject")
    {
        var root = new SceneObject(name);
        var gift = root.AddComponent<GiftObject>();
        gift.mParent = dungeon;
        gift.mRigidBody = root.AddComponent<GiftBody>();
        var box = root.AddComponent<Sprite>();
        box.SizeFromPicture = true;
        box.SpriteName = "ui_icon_gift";
        box.Depth = 45;
        root.AddComponent<HitBox>();
        root.AddComponent<Button>().AddClick(gift.ClickGift);
        root.SetActive(false);
        root.SetParent(parent, false);
        return gift;
    }
}
