using System.Numerics;
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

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

    /// <summary>How fast it rises, reference pixels a second.</summary>
    public const float RiseSpeed = 40f;

    /// <summary>
    /// The most the newest rises: what a toast shown once rises in its time. One renewed again and
    /// again (a notice the dungeons repeat) waits there, with the stack under it, instead of
    /// climbing over the HUD.
    /// </summary>
    public const float MaxRise = (ShowTime + FadeTime) * RiseSpeed;

    /// <summary>The backdrop's height for one line of text.</summary>
    public const float MinHeight = 72f;

    /// <summary>How far a toast not shown at once drops on its first frame before it rises.</summary>
    public const float DropDistance = -100f;

    public QMLabel TextLabel = null!;
    public float DeleteTime;
    public bool BottomFlag;
    public QMButton? CloseButton;

    /// <summary>What kind of message it shows: toasts of one kind are merged (the manager's stack).</summary>
    public string Kind = "";

    /// <summary>When it was shown or last taken over, in the manager's count: the stack's order.</summary>
    public long ShownOrder;

    /// <summary>A notice of the game's own doing, which makes room for the toasts that answer the player.</summary>
    public bool Notice;

    /// <summary>The frame it was shown or last taken over.</summary>
    public long ShownFrame;

    /// <summary>Standing still where the manager put it, clear of an open popup, instead of dropping and rising.</summary>
    public bool Standing { get; private set; }

    /// <summary>The size of its backdrop, reference pixels.</summary>
    public Vector2 BoxSize => BackgroundSprite is { } b ? new Vector2(b.Width, b.Height) : new Vector2(400, 72);

    /// <summary>Its place in the stack, below where toasts rest (0 for the newest).</summary>
    public float StackOffset { get; private set; }

    private Vector3? _rest;

    // how far it has dropped and risen since it was shown
    private float _drift;

    // a text with a number, written in place
    private readonly LabelText _filled = new();

    public override void InitializePopup()
    {
        WirePopup(PopupAnimationType.Toast);
        PrepareOpening();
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
        if (_filled.Filled(template, value, 0))
        {
            // written straight into the label: in the language's font all the same
            TextLabel.MarkWritten();
        }
        else
        {
            TextLabel.ForceText(QMTextLanguage.TextManager.SafeFormat(template, value));
        }
        Begin(bottomFlag);
    }

    /// <summary>
    /// The same kind of message again while this toast shows: it takes the new text and starts its
    /// time again, staying in view (no second drop).
    /// </summary>
    public void Renew(string text)
    {
        TextLabel.ForceText(text);
        _filled.Invalidate();
        Restart();
    }

    /// <summary>As <see cref="Renew(string)"/>, for a key's text with its "{0}" filled in by a number.</summary>
    public void Renew(string template, long value)
    {
        _filled.Label = TextLabel.GetUILabel();
        if (_filled.Filled(template, value, 0))
        {
            // written straight into the label: in the language's font all the same
            TextLabel.MarkWritten();
        }
        else
        {
            TextLabel.ForceText(QMTextLanguage.TextManager.SafeFormat(template, value));
        }
        Restart();
    }

    private void Restart()
    {
        ShownFrame = World.Clock.FrameCount;
        FitBackdrop();
        BottomFlag = true;
        SetAlphas(BackdropAlpha, 1f);
        DeleteTime = 0;
    }

    /// <summary>How far it stands from where toasts rest, besides its place in the stack, once its first drop is behind it.</summary>
    public float SettledDrift => BottomFlag ? _drift : _drift + DropDistance;

    /// <summary>Stands it still with its centre at <paramref name="y"/> (reference pixels of the screen) until released.</summary>
    public void StandAt(float y)
    {
        Standing = true;
        _rest ??= Object.LocalPosition;
        Object.LocalPosition = new Vector3(_rest.Value.X, y - RestY, Object.LocalPosition.Z);
    }

    /// <summary>Back to its rise from where toasts rest (the popups it stood clear of are gone).</summary>
    public void Release()
    {
        if (Standing)
        {
            Standing = false;
            Place();
        }
    }

    /// <summary>Moves it to its place in the stack (the manager's).</summary>
    public void SetStackOffset(float offset)
    {
        StackOffset = offset;
        Place();
    }

    /// <summary>What kind a text is: the text with each number in it left out, so that one message with new numbers is the same kind.</summary>
    public static string KindOf(string text)
    {
        var digits = false;
        foreach (var c in text)
        {
            if (char.IsAsciiDigit(c))
            {
                digits = true;
                break;
            }
        }
        if (!digits)
        {
            return text;
        }
        var b = new System.Text.StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // a digit, or a comma or point between two digits, belongs to a number
            var inNumber = char.IsAsciiDigit(c)
                || (c is ',' or '.' && i > 0 && i + 1 < text.Length && char.IsAsciiDigit(text[i - 1]) && char.IsAsciiDigit(text[i + 1]));
            if (!inNumber)
            {
                b.Append(c);
            }
            else if (b.Length == 0 || b[^1] != '#')
            {
                b.Append('#');
            }
        }
        return b.ToString();
    }

    private void Begin(bool bottomFlag)
    {
        // a toast handed out again starts where toasts rest, not where the last one drifted to
        _rest ??= Object.LocalPosition;
        _drift = 0;
        Standing = false;
        ShownFrame = World.Clock.FrameCount;
        Place();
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
            // standing, it shows where it stands: the drop is part of the rise
            if (!Standing)
            {
                Move(DropDistance);
            }
            else
            {
                _drift += DropDistance;
            }
            BottomFlag = true;
            SetAlphas(BackdropAlpha, 1f);
        }
        if (!Standing)
        {
            Move(PopupManager.instance.ToastRise(fixedStep * RiseSpeed));
        }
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

    // after the frame: the manager keeps the showing toasts clear of the popups opened or closed meanwhile
    public override void LateUpdatePopup() => PopupManager.instance.KeepToastsPlaced();

    private void Move(float dy)
    {
        _drift += dy;
        Place();
    }

    private void Place()
    {
        _rest ??= Object.LocalPosition;
        var rest = _rest.Value;
        Object.LocalPosition = new Vector3(rest.X, rest.Y + _drift + StackOffset, Object.LocalPosition.Z);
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
        BackgroundSprite.Height = (int)MathF.Max(MinHeight, printed.Y + 32f);
    }
}
