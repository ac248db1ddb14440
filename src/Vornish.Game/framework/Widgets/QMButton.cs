using System.Collections;
using System.Numerics;
using QMSound;
using Vornish.Engine;

namespace Vornish.Game.Framework.Widgets;

/// <summary>
/// The game's button: the toolkit's button with a press-in and a click bounce, and a click sound
/// (the back sound on close and "no" buttons). The animation counts the fixed time step once a frame.
/// </summary>
public class QMButton : Button
{
    public enum eButtonState
    {
        None = 0, Press = 1, DragOut = 2, DragOver = 3, Click = 4, Max = 5,
    }

    public enum eFade
    {
        None = 0, FadeIn = 1, FadeOut = 2,
    }

    public eButtonState eState;
    public eFade eFadeState;
    public bool ButtonProcessFlag;
    public SceneObject? buttonTransform;
    public float m_fAnimationTime;
    public float m_fBackupButtonSize;

    /// <summary>Animation routines alive (0 or 1).</summary>
    public int Count;

    /// <summary>Clicks with the back sound: close and "no" buttons.</summary>
    public bool NoButtonFlag;

    /// <summary>
    /// The button pays (a purchase, a draw, an exchange, a claim): after a click it takes none for
    /// a double click's interval, so the second click of a double click pays nothing more, also
    /// where the first left the button as it was (a toast for an answer) or showed the next offer.
    /// </summary>
    public bool Pays;

    // the last click a paying button took
    private DoubleClickPause _paid;

    protected override void OnInit()
    {
        buttonTransform = Object;
        if (Object.GetComponent<Widget>() is null)
        {
            Object.AddComponent<Sprite>();
        }
        if (Object.GetComponent<HitBox>() is null)
        {
            Object.AddComponent<HitBox>();
        }
        base.OnInit();
    }

    // the toolkit's disabled state or a switched-off component: its handling only
    private bool Animates => Enabled && IsEnabled;

    public override void OnPress(bool pressed)
    {
        base.OnPress(pressed);
        if (!Animates)
        {
            return;
        }
        if (pressed)
        {
            if (eState != eButtonState.None)
            {
                return;
            }
            m_fAnimationTime = 0;
            ButtonProcessFlag = true;
            // as the scene's button does it: the routine's first step comes before the state
            StartRoutine(ButtonProcess());
            eState = eButtonState.Press;
            Count += 1;
        }
        else
        {
            SetScale(1f);
            m_fAnimationTime = 0;
            ButtonProcessFlag = false;
            eState = eButtonState.None;
            eFadeState = eFade.None;
        }
    }

    public override void OnDragOver(SceneObject? dragged)
    {
        base.OnDragOver(dragged);
        if (!Animates || eState != eButtonState.DragOut)
        {
            return;
        }
        m_fAnimationTime = 0;
        eState = eButtonState.Press;
    }

    public override void OnDragOut(SceneObject? dragged)
    {
        base.OnDragOut(dragged);
        if (!Animates)
        {
            return;
        }
        eState = eButtonState.DragOut;
        m_fAnimationTime = 0;
        SetScale(1f);
    }

    public override void OnClick()
    {
        if (Pays && Animates)
        {
            if (_paid.Holds(World))
            {
                return;
            }
            _paid.Start(World);
        }
        base.OnClick();
        if (!Animates || IsDestroyed)
        {
            return;
        }
        if (!Object.ActiveInHierarchy)
        {
            // the click hid its own button: no bounce, but the click is still heard
            SoundManager.instance.SoundPlay(NoButtonFlag ? eSound.BackButtonClick : eSound.ButtonClick, 1f);
            return;
        }
        eState = eButtonState.Click;
        eFadeState = eFade.FadeIn;
        m_fAnimationTime = 0;
        m_fBackupButtonSize = Object.LocalScale.X;
        SoundManager.instance.SoundPlay(NoButtonFlag ? eSound.BackButtonClick : eSound.ButtonClick, 1f);
        if (ButtonProcessFlag || Count > 0)
        {
            ButtonProcessFlag = true;
        }
        else
        {
            ButtonProcessFlag = true;
            StartRoutine(ButtonProcess());
            Count += 1;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Rest();
    }

    // set aside, it starts clean when it shows again, as after a switch-off
    protected override void OnSetAside()
    {
        base.OnSetAside();
        Rest();
    }

    private void Rest()
    {
        // start clean when it shows again; switching only the component off leaves its routines
        // running, so they are ended here too
        StopAllRoutines();
        Count = 0;
        ButtonProcessFlag = false;
        eState = eButtonState.None;
        eFadeState = eFade.None;
        m_fAnimationTime = 0;
        SetScale(1f);
    }

    private IEnumerator ButtonProcess()
    {
        while (true)
        {
            if (!ButtonProcessFlag)
            {
                Count -= 1;
                SetScale(1f);
                m_fAnimationTime = 0;
                eState = eButtonState.None;
                eFadeState = eFade.None;
                yield break;
            }
            m_fAnimationTime += World.Clock.FixedDeltaTime;
            var a = MathF.Min(m_fAnimationTime / 0.05f, 1f);
            switch (eState)
            {
                case eButtonState.Press:
                    SetScale(m_fAnimationTime >= 0.05f ? 0.93f : 1f - 0.07f * a);
                    break;
                case eButtonState.Click when eFadeState == eFade.FadeIn:
                {
                    var b = m_fBackupButtonSize;
                    if (m_fAnimationTime >= 0.08f)
                    {
                        SetScale(1.05f);
                        eFadeState = eFade.FadeOut;
                        m_fAnimationTime = 0;
                    }
                    else
                    {
                        SetScale(b + (1.05f - b) * MathF.Min(m_fAnimationTime / 0.08f, 1f));
                    }
                    break;
                }
                case eButtonState.Click when eFadeState == eFade.FadeOut:
                    if (m_fAnimationTime >= 0.05f)
                    {
                        SetScale(1f);
                        m_fAnimationTime = 0;
                        ButtonProcessFlag = false;
                        eState = eButtonState.None;
                        eFadeState = eFade.None;
                    }
                    else
                    {
                        SetScale(1.05f - 0.05f * a);
                    }
                    break;
            }
            yield return null;
        }
    }

    private void SetScale(float s) => Object.LocalScale = new Vector3(s, s, 0);
}
