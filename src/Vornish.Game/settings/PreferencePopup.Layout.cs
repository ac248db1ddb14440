/*
 * Builds the settings page's objects and stores in the popup's fields the ones its other methods
 * write to later. Build lays the parts out around the frame's centre and binds each button to a
 * method of the component it has just added. Switch makes one row and hands its parts back through
 * out parameters, so the three rows share one layout. No live value is read here: Setting fills in
 * the amounts, ids, language and switch states.
 */
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

public sealed partial class PreferencePopup
{
    /// <summary>The page's tree: the wallet, three switch rows, the language row, the ids and the four buttons.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<PreferencePopup>();
        root.AddComponent<Panel>();
        var ui = UiBuilder.Under(root);
        popup.BackgroundSprite = LayoutKit.Backdrop(ui, out _);
        var frame = LayoutKit.DialogFrame(ui, 640, 880, out _, out _, out _);
        popup.MainBackgroundSprite = frame;
        frame.Object.AddComponent<HitBox>();
        var f = UiBuilder.Under(frame.Object);
        f.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(440, 72).At(0, 408).Depth(2);
        LayoutKit.Text(f, "TitleLabel", "PreferenceTitleText", 34, LayoutKit.TitleColor, 380, 50, 3).At(0, 412);
        popup.CloseButton = LayoutKit.CloseMark(f, 290, 410, 4).Runs(popup.DeleteMethod);

        // the wallet
        f.Sprite("kit_panel_inner", "WalletBackground").Sliced().Size(560, 80).At(0, 320).Depth(2);
        f.Sprite("ui_main_5", "GoldIcon").Size(48, 48).At(-240, 320).Depth(3);
        // Setting writes the amount; after that ShowWallet rewrites it only when the gold differs
        // from mInventoryGold.
        popup.GoldLabel = LayoutKit.Text(f, "GoldLabel", "", 28, LayoutKit.TitleColor, 200, 40, 3).At(-110, 320).OneLine();
        f.Sprite("ui_main_6", "MagicStoneIcon").Size(48, 48).At(30, 320).Depth(3);
        popup.MagicStoneLabel = LayoutKit.Text(f, "MagicStoneLabel", "", 28, LayoutKit.TextColor, 200, 40, 3).At(160, 320).OneLine();

        // the switches
        Switch(f, "BGM", "PreferenceBGMText", 220, popup.ClickBGM, out popup.BGMSwitchSprite, out popup.BGMSwitchButton,
            out popup.BGMOnSpriteObject, out popup.BGMOffSpriteObject, out popup.BGMOnLabelObject, out popup.BGMOffLabelObject);
        // Rows sit 90 apart (220, 130, 40) and are 76 high, which leaves 14 between them. The out
        // arguments are the fields ShowSound reads, so each row must be given its own set.
        Switch(f, "Sound", "PreferenceSoundText", 130, popup.ClickSound, out popup.SoundSwitchSprite, out popup.SoundSwitchButton,
            out popup.SoundOnSpriteObject, out popup.SoundOffSpriteObject, out popup.SoundOnLabelObject, out popup.SoundOffLabelObject);
        Switch(f, "Noti", "PreferenceNotiText", 40, popup.ClickNoti, out popup.NotiSwitchSprite, out popup.NotiSwitchButton,
            out popup.NotiOnSpriteObject, out popup.NotiOffSpriteObject, out popup.NotiOnLabelObject, out popup.NotiOffLabelObject);

        // the language
        f.Sprite("kit_row", "LanguageRow").Sliced().Size(560, 76).At(0, -50).Depth(2);
        LayoutKit.Text(f, "LanguageCaption", "PreferenceLanguageText", 28, LayoutKit.TextColor, 180, 40, 3).At(-180, -50);
        // Setting puts the current language's own name here; a code for which LanguageName returns
        // an empty text leaves the label as it was.
        popup.LanguageLabel = LayoutKit.Text(f, "LanguageLabel", "", 28, LayoutKit.TitleColor, 180, 40, 3).At(10, -50);
        LayoutKit.Button(f, "kit_button_blue", "LanguageButton", "PreferenceLanguageText", 150, 60, 3, out _).At(195, -50).Runs(popup.ClickLanguage);

        // the player's ids
        popup.UUIDLabel = LayoutKit.Text(f, "UUIDLabel", "", 20, LayoutKit.TextColor, 560, 30, 3).At(0, -130);
        // Written by ShowCloudId, which LateUpdatePopup calls again when the account hands out a
        // different id string, as after a sign-in.
        popup.CloudIDLabel = LayoutKit.Text(f, "CloudIDLabel", "", 20, LayoutKit.TextColor, 560, 30, 3).At(0, -165);

        // the other pages and the cloud
        LayoutKit.Button(f, "kit_button_green", "CouponButton", "PreferenceCouponText", 260, 80, 3, out _).At(-140, -255).Runs(popup.ClickCoupon);
        // The buttons are 260 wide with centres at -140 and 140, so 20 stays free between the two
        // columns.
        LayoutKit.Button(f, "kit_button_purple", "SupportButton", "PreferenceSupportText", 260, 80, 3, out _).At(140, -255).Runs(popup.ClickBugReport);
        // Signed out, this click and the load below only start the sign-in and show a toast; the
        // player has to click again for the transfer.
        LayoutKit.Button(f, "kit_button_yellow", "CloudSaveButton", "PreferenceCloudSaveText", 260, 80, 3, out _).At(-140, -355).Runs(popup.ClickSaveData);
        LayoutKit.Button(f, "kit_button_yellow", "CloudLoadButton", "PreferenceCloudLoadText", 260, 80, 3, out _).At(140, -355).Runs(popup.ClickLoadData);
    }

    /// <summary>A switch row: its caption, and the switch with its on and off pictures and captions.</summary>
    private static void Switch(UiBuilder f, string name, string captionKey, float y, Action click, out Sprite? sprite, out QMButton? button,
        out SceneObject? onSprite, out SceneObject? offSprite, out SceneObject? onLabel, out SceneObject? offLabel)
    {
        f.Sprite("kit_row", name + "Row").Sliced().Size(560, 76).At(0, y).Depth(2);
        LayoutKit.Text(f, name + "Caption", captionKey, 28, LayoutKit.TextColor, 300, 40, 3).At(-120, y);
        // The on picture is only a start. ShowSwitch later sets the picture from the flag, on the
        // sprite and on the button's NormalSprite alike.
        var s = f.Sprite(SwitchOnSprite, name + "Switch").Size(112, 52).At(200, y).Depth(3);
        s.Object.AddComponent<HitBox>();
        var b = s.Object.AddComponent<QMButton>();
        b.AddClick(click);
        // Positions below are relative to the switch, not the frame: a caption at -100 lies at 200
        // - 100 = 100 across the frame.
        var inner = UiBuilder.Under(s.Object);
        // the switch's picture shows the knob's side; its state is written beside it
        onSprite = inner.Widget("OnSprite", 44, 44).At(30, 0).Object;
        offSprite = inner.Widget("OffSprite", 44, 44).At(-30, 0).Object;
        onLabel = LayoutKit.Text(inner, "OnLabel", "PreferenceOnText", 24, LayoutKit.TitleColor, 80, 36, 4).At(-100, 0).Object;
        // Both captions occupy the same place, so just one may be active; ShowSwitch turns one of
        // each pair on and the other off.
        offLabel = LayoutKit.Text(inner, "OffLabel", "PreferenceOffText", 24, "A0A8C0", 80, 36, 4).At(-100, 0).Object;
        sprite = s;
        button = b;
    }
}
