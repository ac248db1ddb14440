/*
 * Builds the logo screen's objects and hands the script the three that it drives later. Nothing
 * here starts the logo: its two tweens are left disabled and the loading sign inactive, and
 * LogoPlay starts them by the world clock. Those fields are nullable and LogoPlay skips a null
 * one, so a missed assignment here drops its effect without an error.
 */
using System.Numerics;
using Vornish.Engine;

namespace Vornish.Game.Town.Start;

public partial class LogoScript
{
    /// <summary>The company name as its mark shows it, in every language.</summary>
    public const string CompanyName = "QUILLMAR GAMES";

    /// <summary>The "Logo" scene: a dark screen, the company mark that fades and grows in, and the loading sign.</summary>
    public static void BuildScene(World world)
    {
        var root = UiRoot.Create(world, "UI Root");
        var ui = UiBuilder.Under(root);
        ui.Panel("LogoPanel").With(p =>
        {
            p.Sprite("kit_dim", "Backdrop").Sliced().Size(InputState.ReferenceWidth, InputState.ReferenceHeight).Color("0B0D18").Depth(0);
            var script = p.Add<LogoScript>("LogoScript");
            p.Widget("Logo", 520, 360).Depth(1).At(0, 40).With(logo =>
            {
                logo.Sprite("kit_rays", "Rays").Size(520, 520).Alpha(0.35f).Depth(2).Add<Sprite, TweenRotation>(spin =>
                {
                    spin.From = 0;
                    // A full turn ends at the angle it began, so the loop restarts without a jump;
                    // 360 degrees in 24 s is 15 a second.
                    spin.To = -360;
                    spin.Duration = 24f;
                    spin.Style = TweenStyle.Loop;
                });
                logo.Sprite("kit_glow", "Glow").Size(420, 420).Depth(3);
                logo.Sprite("kit_sparkle", "Mark").Size(150, 150).Depth(4).At(0, 40);
                logo.Label(CompanyName, "Name").FontSize(54).Color("F4E6C0").Size(560, 70).Depth(5).At(0, -110);
            }).Setup(w =>
            {
                // Matches the tween's From, keeping the logo unseen for the half second LogoPlay
                // waits before fading it in.
                w.Alpha = 0;
                script.LogoAlpha = w.Object.AddComponent<TweenAlpha>();
                script.LogoAlpha.From = 0;
                script.LogoAlpha.To = 1;
                // No Duration is set here because LogoPlay sets it before each play: 0.2 s in, 0.1
                // s out.
                script.LogoAlpha.Enabled = false;
                script.LogoScale = w.Object.AddComponent<TweenScale>();
                script.LogoScale.From = new Vector3(0.8f, 0.8f, 1);
                script.LogoScale.To = Vector3.One;
                script.LogoScale.Enabled = false;
                w.Object.LocalScale = new Vector3(0.8f, 0.8f, 1);
            });
            p.Sprite("kit_sparkle", "LoadingSprite").Size(72, 72).Depth(6).At(0, -500).Active(false).Add<Sprite, TweenRotation>(spin =>
            {
                spin.From = 0;
                spin.To = -360;
                spin.Duration = 1.2f;
                spin.Style = TweenStyle.Loop;
            }).Ref(out SceneObject loading);
            script.LoadingSprite = loading;
        });
    }
}
