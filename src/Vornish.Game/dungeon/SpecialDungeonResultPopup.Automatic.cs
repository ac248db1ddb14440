using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

public sealed partial class SpecialDungeonResultPopup
{
    /// <summary>
    /// The automatic start and next switches of the deck and result popups: the two flags live in
    /// the player state; on, the other goes off, its mark runs and a 3-second countdown shows (its
    /// label reads "5" until the first frame counts).
    /// </summary>
    public sealed class AutomaticRow
    {
        public TweenRotation? StartTween;
        public TweenPosition? NextTween;
        public SceneObject? NextBlock;
        public SceneObject? Background;
        public QMLabel? CountLabel;

        /// <summary>The go button's label, which reads "go" while a switch is on (the result's exit).</summary>
        public QMLabel? EnterLabel;

        public float WaitTime;
        public int ShownSeconds;

        /// <summary>Both switches off, the countdown hidden.</summary>
        public void Reset(DataManager dm)
        {
            Background?.SetActive(false);
            CountLabel?.ForceText("5");
            dm.mDungeonAutoStartFlag = false;
            dm.mDungeonAutoNextFlag = false;
            Running(StartTween, false);
            Running(NextTween, false);
            Enter(false);
        }

        /// <summary>Flips one switch (<paramref name="next"/>: automatic next, else automatic start).</summary>
        public void Toggle(DataManager dm, bool next)
        {
            var flag = !(next ? dm.mDungeonAutoNextFlag : dm.mDungeonAutoStartFlag);
            if (next)
            {
                dm.mDungeonAutoNextFlag = flag;
            }
            else
            {
                dm.mDungeonAutoStartFlag = flag;
            }
            if (flag)
            {
                On(dm, next);
                Background?.SetActive(true);
            }
            else
            {
                Running(next ? NextTween : StartTween, false);
                Background?.SetActive(false);
                Enter(false);
            }
        }

        /// <summary>One switch on and the other off, the countdown from the start.</summary>
        public void On(DataManager dm, bool next)
        {
            if (next)
            {
                dm.mDungeonAutoStartFlag = false;
            }
            else
            {
                dm.mDungeonAutoNextFlag = false;
            }
            WaitTime = Common.AutoPlayWaitTime;
            // the count shows again from its first frame, whatever a countdown stopped before it last showed
            ShownSeconds = int.MinValue;
            CountLabel?.ForceText("5");
            Running(StartTween, !next);
            Running(NextTween, next);
            Enter(true);
        }

        /// <summary>
        /// A frame of the countdown while a switch is on; true once its time is over. While
        /// <paramref name="held"/> (the player has something else in front of the popup: a picker,
        /// a dialog, a video) the time stands still, so that no run starts behind it.
        /// </summary>
        public bool Countdown(DataManager dm, float realDelta, bool held = false)
        {
            if ((!dm.mDungeonAutoStartFlag && !dm.mDungeonAutoNextFlag) || held)
            {
                return false;
            }
            WaitTime -= realDelta;
            var s = (int)MathF.Ceiling(WaitTime);
            if (s != ShownSeconds)
            {
                ShownSeconds = s;
                CountLabel?.ForceText(DecimalNames.Get(s));
            }
            return WaitTime <= 0;
        }

        private void Enter(bool go) => EnterLabel?.ForceText(TextManager.GetText(go ? "DungeonCellGoText" : "Common_Exit"));

        /// <summary>Starts or stops a switch's running mark.</summary>
        public static void Running(Tweener? tween, bool on)
        {
            if (tween is null)
            {
                return;
            }
            tween.Enabled = on;
            if (on)
            {
                tween.ResetToBeginning();
                tween.PlayForward();
            }
        }
    }
}
