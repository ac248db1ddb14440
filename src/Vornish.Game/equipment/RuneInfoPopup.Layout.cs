/*
 * Assembles the rune details popup on a scene object: Build adds the component, creates its
 * widgets, keeps in fields those that change later, and wires the buttons to the Click methods.
 * The name and ability start empty until Setting fills them for a rune; Setting uses these fields
 * without a null check, so Build must run first.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

public sealed partial class RuneInfoPopup
{
    public const float FrameWidth = 600;
    public const float FrameHeight = 720;

    /// <summary>The details: the rune's slot and lock, its name and ability, the counters, and the mix, sale and use buttons.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<RuneInfoPopup>();
        var f = LayoutKit.Frame(popup, FrameWidth, FrameHeight, "RuneInfoTitleText", popup.ClickClosePopup, out _, out var close);
        popup.CloseButton = close;
        // At size 160 the slot scales its 120-unit layout by 160 / 120, about 1.33; with inList
        // false it gets no ScrollDrag.
        popup.mRuneInvenObject = RuneInventoryObject.Build(f, "RuneInvenObject", 160, 3, inList: false);
        popup.mRuneInvenObject.Object.At(0, 170);
        // the details' own slot opens nothing
        popup.mRuneInvenObject.ClickTarget = static _ => { };
        popup.mRuneLockSprite = f.Sprite(UnlockedSprite, "LockButton").Size(64, 64).At(220, 230).Depth(3);
        popup.mRuneLockSprite.Object.AddComponent<HitBox>();
        // The button shares the sprite's object because LockSpriteSetting looks it up there to
        // change its normal picture too.
        popup.mRuneLockSprite.Object.AddComponent<QMButton>().Runs(popup.ClickLock);
        popup.mRuneNameLabel = LayoutKit.Label(f, "RuneNameLabel", "", 30, LayoutKit.TitleColor, 520, 44, 3, 0, 50);
        popup.mRuneAbilityLabel = LayoutKit.Label(f, "RuneAbilityLabel", "", 24, LayoutKit.TextColor, 520, 90, 3, 0, -20);
        LayoutKit.WalletLine(f, -110, 3, out popup.GoldLabel, out popup.CashLabel);
        LayoutKit.Button(f, "kit_button_blue", "MixButton", "RuneMixButtonText", 160, 64, 3, -180, -220, popup.ClickMix, captionSize: 24);
        LayoutKit.Button(f, "kit_button_red", "SellButton", "RuneSellButtonText", 160, 64, 3, 0, -220, popup.ClickSell, captionSize: 24);
        var use = LayoutKit.Button(f, "kit_button_green", "UseButton", "RuneUseButtonText", 160, 64, 3, 180, -220, popup.ClickUse, captionSize: 24);
        // the cover over the use button outside the fitting flow
        var cover = f.Sprite("kit_slot_lock", "UseLockObject").Sliced().Size(160, 64).At(180, -220).Depth(6);
        cover.Object.AddComponent<HitBox>();
        // Setting switches this object on and off; ClickUse also tests RuneUsePossibleFlag, so
        // fitting does not depend on the cover alone.
        popup.mUseLockObject = cover.Object;
        _ = use;
    }
}
