using System.Numerics;
using QMDefine;
using Vornish.Engine;

namespace QMPopup;

/// <summary>
/// A short message that rises and fades out: fully visible for 1.2 s, gone 0.3 s later (both in
/// fixed-step time). Toasts come from a pool of 20 and never join the popup stack.
/// </summary>
public sealed partial class ToastPopup : PopupBase
{
    public const float BackdropAlpha = 0.733f;
    public const float ShowTime = 1.2f;
    public const float FadeTime = 0.3f;

    public QMLabel TextLabel = null!;
    public float DeleteTime;
    public bool BottomFlag;
    public QMButton? CloseButton;

    private Vector3? _rest;

    // a text with a number, written in place
    private readonly LabelText _filled = new();

    public override void InitializePopup()
    {
        WirePopup(PopupAnimationType.Toast);
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    public void Init(string text, bool bottomFlag)
    {
        TextLabel.ForceText(text);
        _filled.Invalidate();
        Begin(bottomFlag);
    }

    /// <summary>A key's text with its "{0}" filled in by a number (a floor), written without a new string.</summary>
    public void Init(string template, long value, bool bottomFlag)
    {
        _filled.Label = TextLabel.GetUILabel();
        if (!_filled.Filled(template, value, 0))
        {
            TextLabel.ForceText(QMTextLanguage.TextManager.SafeFormat(template, value));
        }
        Begin(bottomFlag);
    }

    private void Begin(bool bottomFlag)
    {
        // a toast handed out again starts where toasts rest, not where the last one drifted to
        _rest ??= Object.LocalPosition;
        Object.LocalPosition = _rest.Value;
        FitBackdrop();
        BottomFlag = bottomFlag;
        SetAlphas(bottomFlag ? BackdropAlpha : 0f, bottomFlag ? 1f : 0f);
        DeleteTime = 0;
    }

    public override void UpdatePopup()
    {
        var fixedStep = World.Clock.FixedDeltaTime;
        DeleteTime += fixedStep;
        if (!BottomFlag)
        {
            Move(-100f);
            BottomFlag = true;
            SetAlphas(BackdropAlpha, 1f);
        }
        Move(fixedStep * 40f);
        var back = BackgroundSprite?.Alpha ?? BackdropAlpha;
        TextLabel.GetUILabel().Alpha = back / BackdropAlpha;
        if (DeleteTime >= ShowTime)
        {
            var f = (DeleteTime - ShowTime) / FadeTime;
            if (BackgroundSprite is not null)
            {
                BackgroundSprite.Alpha = BackdropAlpha - f * BackdropAlpha;
            }
            if (f >= 1f)
            {
                SetAlphas(0f, 0f);
                Object.SetActive(false);
            }
        }
    }

    private void Move(float dy)
    {
        var p = Object.LocalPosition;
        Object.LocalPosition = new Vector3(p.X, p.Y + dy, p.Z);
    }

    private void SetAlphas(float backdrop, float text)
    {
        if (BackgroundSprite is not null)
        {
            BackgroundSprite.Alpha = backdrop;
        }
        TextLabel.GetUILabel().Alpha = text;
    }

    // the backdrop follows the text's width, as the scene's anchors do
    private void FitBackdrop()
    {
        if (BackgroundSprite is null)
        {
            return;
        }
        var printed = TextLabel.GetUILabel().PrintedSize;
        BackgroundSprite.Width = (int)Math.Clamp(printed.X + 80f, 280f, 700f);
        BackgroundSprite.Height = (int)MathF.Max(72f, printed.Y + 32f);
    }
}
