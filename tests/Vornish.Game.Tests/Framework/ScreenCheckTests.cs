using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Tests.Framework;

/// <summary>The screen check itself, on small screens built for it: what it finds, and what it leaves alone.</summary>
public sealed class ScreenCheckTests : IDisposable
{
    private readonly FrameworkWorld _t = new();
    private readonly UiBuilder _ui;

    public ScreenCheckTests()
    {
        var root = UiRoot.Create(_t.World, "Screen");
        _ui = UiBuilder.Under(UiBuilder.Under(root).Panel("Layer").Object);
    }

    public void Dispose() => _t.Dispose();

    private List<string> Problems()
    {
        _t.Step();
        return ScreenCheck.Problems(_t.World, "test");
    }

    private Sprite Button(UiBuilder ui, string name, float x, float y, string caption = "Go", int depth = 1)
    {
        var b = ui.Sprite("kit_button_green", name).Sliced().Size(160, 64).At(x, y).Depth(depth).OnClick(() => { });
        UiBuilder.Under(b.Object).Label(caption, "Caption").FontSize(26).Size(140, 48).Depth(depth + 1);
        return b;
    }

    private Label Text(UiBuilder ui, string name, string text, float x, float y, float width = 300, int depth = 1) =>
        ui.Label(text, name).FontSize(26).Size(width, 40).At(x, y).Depth(depth);

    [Fact]
    public void A_picture_or_a_text_of_another_part_over_a_button_or_a_text_is_found_and_the_button_s_own_caption_and_icon_are_not()
    {
        var go = Button(_ui, "Go", 0, 0);
        UiBuilder.Under(go.Object).Sprite("ui_main_5", "Icon").Size(30, 30).At(-60, 0).Depth(3);
        Text(_ui, "Price", "1,234 gold", 0, 200);
        Assert.Empty(Problems());

        // a plate beside them half over the button, a text over the price, a toast-like picture over both
        _ui.Sprite("kit_panel_inner", "Plate").Sliced().Size(120, 80).At(120, 10).Depth(5);
        Text(_ui, "Note", "Opens at 500 village points", 30, 205, depth: 6);
        var p = Problems();
        Assert.Contains(p, l => l.Contains("the control Screen/Layer/Go is covered by the picture Screen/Layer/Plate"));
        Assert.Contains(p, l => l.Contains("the text '1,234 gold' at Screen/Layer/Price is covered by the text 'Opens at 500 village points'"));
        Assert.DoesNotContain(p, l => l.Contains("/Icon"));
    }

    [Fact]
    public void What_lies_under_a_backdrop_or_whole_behind_a_page_is_out_of_play_and_a_lock_cover_of_its_own_fades_it_on_purpose()
    {
        Button(_ui, "UnderBackdrop", -200, 400);
        Button(_ui, "UnderPage", 0, 0);
        // a page over the second button, taking the touches on it
        _ui.Sprite("kit_popup_frame", "Page").Sliced().Size(600, 300).At(0, 0).Depth(10).HitBox();
        // a row with its own dim over all of it, and its lock mark over the dimmed button's side
        var row = _ui.Object("Row").At(0, -400);
        var r = UiBuilder.Under(row);
        Button(r, "Use", 0, 0);
        r.Sprite("kit_dim", "Lock").Sliced().Size(200, 100).Alpha(0.8f).Depth(9).HitBox();
        Assert.Empty(Problems());

        // a popup's backdrop over the first: not looked at; the page itself now covers a text half out of it
        Text(_ui, "HalfOut", "Half out of the page", 0, 160, depth: 2);
        _ui.Panel("Popup").RenderQueue(4000).Object.With(u => u.Sprite("kit_dim", "Backdrop").Sliced().Size(720, 1280).Alpha(0.5f).At(0, 0).HitBox()
            .Object.GetComponent<HitBox>()!.FullScreen = true);
        Assert.Empty(Problems());
    }

    [Fact]
    public void A_button_in_sight_whose_touches_another_part_takes_and_a_cover_reaching_past_its_item_are_found()
    {
        Button(_ui, "Reach", 0, 300);
        // a touch area that draws nothing, laid over the button by another part of the screen
        _ui.Widget("Catcher", 200, 100).At(0, 300).Depth(9).HitBox();
        // a slot with a cover that reaches up over the row's title above it
        var row = _ui.Object("Row").At(0, -200);
        var r = UiBuilder.Under(row);
        Text(r, "Title", "Armoury Dungeon I", 0, 120);
        var slot = UiBuilder.Under(r.Object("Slot"));
        Text(slot, "Name", "Aren", 0, 0, 120);
        slot.Sprite("kit_dim", "Cover").Sliced().Size(130, 300).At(0, 40).Alpha(0.9f).Depth(6);
        var p = Problems();
        Assert.Contains(p, l => l.Contains("the control Screen/Layer/Reach is in sight but Screen/Layer/Catcher takes its touches"));
        Assert.Contains(p, l => l.Contains("the text 'Armoury Dungeon I' at Screen/Layer/Row/Title is covered by the picture Screen/Layer/Row/Slot/Cover"));
        Assert.DoesNotContain(p, l => l.Contains("Slot/Name"));
    }

    [Fact]
    public void A_text_past_its_box_or_its_plate_and_a_caption_broken_inside_a_word_are_found()
    {
        // clamped to its box's one line, the rest of its word wrapped away
        Text(_ui, "Long", "Unbreakablewordwiderthanitsbox", 0, 400, width: 120).Overflow = TextOverflow.ClampContent;
        var plate = _ui.Sprite("kit_panel_inner", "Plate").Sliced().Size(100, 50).At(0, 200).Depth(1);
        UiBuilder.Under(plate.Object).Label("A text far wider than its plate", "OnPlate").FontSize(24).Size(400, 40).Depth(2);
        var narrow = Button(_ui, "Narrow", 0, -200, "レベルアップ");
        narrow.Width = 110;
        narrow.Object.FindChild("Caption")!.GetComponent<Label>()!.Width = 90;
        var p = Problems();
        Assert.Contains(p, l => l.Contains("Screen/Layer/Long has lines cut off"));
        Assert.Contains(p, l => l.Contains("Screen/Layer/Plate/OnPlate runs past the picture Screen/Layer/Plate"));
        Assert.Contains(p, l => l.Contains("Screen/Layer/Narrow/Caption breaks a word over two lines in its button"));

        // a caption that keeps its words shrinks onto one line instead
        narrow.Object.FindChild("Caption")!.GetComponent<Label>()!.KeepWordsWhole = true;
        Assert.DoesNotContain(Problems(), l => l.Contains("Narrow/Caption"));
    }

    [Theory]
    [InlineData(SpriteType.Sliced, 96, 19, true)]
    [InlineData(SpriteType.Simple, 120, 24, true)]
    [InlineData(SpriteType.Sliced, 120, 120, false)]
    [InlineData(SpriteType.Simple, 100, 100, false)]
    public void A_frame_drawn_smaller_than_its_corners_or_pressed_flat_is_found(SpriteType type, int width, int height, bool squashed)
    {
        var frame = _ui.Sprite("star1", "Frame").Size(width, height);
        frame.Type = type;
        Assert.Equal(squashed, Problems().Exists(l => l.Contains("the picture Screen/Layer/Frame (star1) is drawn squashed")));
    }

    [Fact]
    public void A_toast_over_a_popup_s_text_is_found_and_one_over_the_play_field_with_no_popup_open_is_meant()
    {
        Text(_ui, "Field", "Defeat 10 monsters", 0, ToastPopup.RestY);
        var pm = _t.Popups;
        pm.CreateToast("Not enough gold.", true);
        Assert.Empty(Problems());

        var popup = pm.CreatePopup<SelectPopup>(QMDefine.PopupType.SelectPopup)!;
        popup.Setting("", "Keep it?", true, null, null, false);
        _t.Step(20);
        // standing clear of the question and its button
        Assert.Empty(Problems());
        // moved over the question by hand, it is found
        var toast = pm.ShownToasts[^1];
        toast.StandAt(popup.SelectCommentLabel!.GetUILabel().LocalToReference().Transform(0, 0).Y);
        Assert.Contains(ScreenCheck.Problems(_t.World, "test"), l => l.Contains("the text 'Keep it?'") && l.Contains("ToastPopup"));
    }
}
