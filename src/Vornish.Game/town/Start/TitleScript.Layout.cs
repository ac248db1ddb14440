using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town.Start;

public partial class TitleScript
{
    public const string TouchTextKey = "TitleTouchText";

    /// <summary>
    /// The title root: the full-screen background, the sword at the centre with its aura, the logo
    /// in its four language variants, and the touch button with its "touch to start" label; a
    /// touch anywhere on the screen counts once the button shows.
    /// </summary>
    public static TitleScript Build(SceneObject parent)
    {
        var panel = UiBuilder.Under(parent).Panel("TitleRoot");
        var script = panel.Object.AddComponent<TitleScript>();
        var t = UiBuilder.Under(panel.Object);

        script.ScreenRect = t.Widget("ScreenRect", InputState.ReferenceWidth, InputState.ReferenceHeight).Depth(0);
        script.ScreenCheckObject = t.Object("ScreenCheckObject");
        script.titleUi2dSprite = t.Sprite("Title_0", "TitleBackground").Atlas("Sprite/Background/Title")
            .Size(InputState.ReferenceWidth, InputState.ReferenceHeight).Depth(1);
        script.TitleParent = t.Object("TitleParent");
        script.SwordSpriteObject = t.Sprite("title_sword", "SwordSpriteObject").Depth(4).Object;

        string[] logos = ["title_logo_kr", "title_logo_zh", "title_logo_jp", "title_logo_en"];
        for (var i = 0; i < logos.Length; i++)
        {
            script.TitleSprites[i] = t.Sprite(logos[i], logos[i]).Depth(5).At(0, 400);
        }

        // the touch button and its label sit in a panel of their own, above the art and its aura
        t.Panel("TouchPanel").RenderQueue(Panel.DefaultRenderQueue + 10).With(p =>
        {
            script.TitleButton = p.Widget("TitleButton", 440, 88).Depth(2).At(0, -440).With(b =>
            {
                script.ButtonSprite = b.Sprite("title_touch", "ButtonSprite").Sliced().Size(440, 88).Depth(1).Object;
                script.ButtonCollider = b.Widget("ButtonCollider", InputState.ReferenceWidth, InputState.ReferenceHeight).Depth(20)
                    .At(0, 440).HitBox().OnClick(script.TouchNextScene).Object;
            }).Active(false).Object;

            var label = p.Label("", "LoadingLabel").FontSize(34).Color("FFF6D8").Size(400, 60).Depth(2).At(0, -440)
                .Outline(Color.Black, 2);
            label.Object.AddComponent<QMLabel>().TextKeyValue = TouchTextKey;
            script.LoadingLabel = label.Object;
            // both show only once the server has let the player in
            label.Object.SetActive(false);
        });
        return script;
    }

    /// <summary>The aura behind the sword: a slow turning ray fan and a breathing glow.</summary>
    public static void BuildEffect(SceneObject root)
    {
        var ui = UiBuilder.Under(root);
        ui.Sprite("kit_rays", "Rays").Size(760, 760).Alpha(0.4f).Depth(2).Add<Sprite, TweenRotation>(spin =>
        {
            spin.From = 0;
            spin.To = 360;
            spin.Duration = 30f;
            spin.Style = TweenStyle.Loop;
        });
        ui.Sprite("kit_glow", "Glow").Size(560, 560).Depth(3).Add<Sprite, TweenAlpha>(breath =>
        {
            breath.From = 0.45f;
            breath.To = 0.9f;
            breath.Duration = 2f;
            breath.Style = TweenStyle.PingPong;
        });
    }
}
