namespace Vornish.Engine.Tests.Ui;

/// <summary>A label that fades in: its glyphs are made while it is clear, not on the frame it first shows in.</summary>
public sealed class LabelFadeInTests
{
    [Fact]
    public void A_clear_label_draws_nothing_but_has_its_glyphs_made_once_and_its_first_visible_frame_makes_none()
    {
        using var t = new UiTestWorld();
        var holder = t.Ui.Widget("Logo", 600, 200).Object.GetComponent<Widget>()!;
        holder.Alpha = 0;
        UiBuilder.Under(holder.Object).Label("QUILLMAR GAMES", "Name").FontSize(54).Size(560, 70);
        t.Step();
        var glyphs = t.Services.Glyphs;
        var before = glyphs.GlyphCount;

        Assert.Equal(0, t.Render().Quads);
        var made = glyphs.GlyphCount;
        Assert.True(made >= before + 11, $"{made - before} glyphs made while clear");
        // the clear passes after it do not make them again
        Assert.Equal(0, t.Render().Quads);
        Assert.Equal(made, glyphs.GlyphCount);

        holder.Alpha = 1;
        t.Step();
        Assert.True(t.Render().Quads >= 13);
        Assert.Equal(made, glyphs.GlyphCount);
    }
}
