using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town.Start;

public partial class TitleScript
{
    public const string TouchTextKey = "TitleTouchText";

    /// <summary>The full-screen background's atlas.</summary>
    public const string BackgroundAtlas = "Sprite/Background/Title";

    private const string SwordSprite = "title_sword";
    private const string TouchSprite = "title_touch";
    private static readonly string[] LogoSprites = ["title_logo_kr", "title_logo_zh", "title_logo_jp", "title_logo_en"];

    /// <summary>
    /// Starts decoding the title's pictures on workers (its background and the atlas of its sword,
    /// logos and button), for the logo to call while it shows: left to the title's first drawn
    /// frame, their decoding made it 100 - 120 ms long. Each is decoded once; the first draw takes it.
    /// </summary>
    public static void LoadPicturesAhead(World world)
    {
        var atlases = UiServices.Of(world).Atlases;
        atlases.Get(BackgroundAtlas)?.Texture.LoadAhead();
        foreach (var sprite in LogoSprites.Append(SwordSprite).Append(TouchSprite))
        {
            atlases.Find(null, sprite)?.Atlas.Texture.LoadAhead();
        }
    }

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
        script.titleUi2dSprite = t.Sprite("Title_0", "TitleBackground").Atlas(BackgroundAtlas)
            .Size(InputState.ReferenceWidth, InputState.ReferenceHeight).Depth(1);
        script.TitleParent = t.Object("TitleParent");
        script.SwordSpriteObject = t.Sprite(SwordSprite, "SwordSpriteObject").Depth(4).Object;

        for (var i = 0; i < LogoSprites.Length; i++)
        {
            script.TitleSprites[i] = t.Sprite(LogoSprites[i], LogoSprites[i]).Depth(5).At(0, 400);
        }

        // the touch button and its label sit in a panel of their own, above the art and its aura
        t.Panel("TouchPanel").RenderQueue(Panel.DefaultRenderQueue + 10).With(p =>
        {
            script.TitleButton = p.Widget("TitleButton", 440, 88).Depth(2).At(0, -440).With(b =>
            {
                script.ButtonSprite = b.Sprite(TouchSprite, "ButtonSprite").Sliced().Size(440, 88).Depth(1).Object;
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
