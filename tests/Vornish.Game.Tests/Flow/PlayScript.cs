using System.Text;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Flow;

/// <summary>One named step of a playthrough: what the player does, then what they should see.</summary>
internal sealed record PlayStep(string Name, Action Act, Action? Check = null);

/// <summary>
/// Runs named steps in order. A step that throws, whose check fails or that leaves on the screen
/// what the screen check finds stops the run with the step's name and what was on the screen then:
/// the view, the popups (the top one last), the tutorial's step, frame and dialogue, the touch
/// block, the toasts and the HUD's numbers.
/// </summary>
internal sealed class PlayScript(World world)
{
    /// <summary>The names of the steps run so far, in order.</summary>
    public List<string> Done { get; } = [];

    // VORNISH_PLAY_TRACE=FILE appends each step and the screen after it to FILE, to follow a playthrough
    private static readonly string? s_trace = Environment.GetEnvironmentVariable("VORNISH_PLAY_TRACE");

    public void Run(IEnumerable<PlayStep> steps)
    {
        foreach (var step in steps)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            try
            {
                step.Act();
                step.Check?.Invoke();
                // what the step leaves on the screen: nothing covering what the player must read or press
                var problems = ScreenCheck.Problems(world, "after it");
                if (problems.Count > 0)
                {
                    throw new Xunit.Sdk.XunitException(string.Join("\n", problems));
                }
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException(
                    $"step {Done.Count + 1} \"{step.Name}\" failed: {e.Message}\n  on the screen: {Screen(world)}"
                    + (Done.Count > 0 ? $"\n  after: \"{Done[^1]}\"" : "")
                    + $"\n{e.StackTrace}");
            }
            Done.Add(step.Name);
            if (!string.IsNullOrEmpty(s_trace))
            {
                File.AppendAllText(s_trace, $"{Done.Count}. {step.Name} ({clock.ElapsedMilliseconds} ms)\n   {Screen(world)}\n");
            }
        }
    }

    /// <summary>What the player sees now, in one line a failure can show.</summary>
    public static string Screen(World world)
    {
        var sb = new StringBuilder();
        var dm = DataManager.instance;
        sb.Append(dm.mWorldMapView ? "world map" : dm.mTownView ? "town" : $"dungeon {dm.mNowViewDungeon}");
        if (dm.Game is { InventoryViewFlag: true })
        {
            sb.Append(", inventory open");
        }
        var pm = PopupManager.instance;
        sb.Append("; popups: ").Append(pm.PopupList.Count == 0 ? "none" : string.Join(" < ", pm.PopupList.Select(Describe)));
        var tm = TutorialManager.instance;
        sb.Append("; tutorial: step ").Append(dm.mTutorialMainProgressIndex).Append(tm.mTutorialFlag ? " running" : " idle");
        if (tm.mFocusUseFlag && tm.SelectBackground is { ActiveSelf: true } && tm.mNowFocusObject is { } frame)
        {
            var at = frame.Object.Position / InputState.WorldUnitsPerPixel;
            sb.Append($", frame at ({at.X:0},{at.Y:0})");
        }
        if (tm.NextButtonObject is { ActiveInHierarchy: true })
        {
            sb.Append(", dialogue \"").Append(tm.mTutorialNovelLabel?.GetUILabel().Text).Append('"');
        }
        if (tm.TouchBlockObject is { ActiveInHierarchy: true })
        {
            sb.Append(", tutorial block");
        }
        if (dm.mTouchBlockFlag)
        {
            sb.Append("; touch blocked");
        }
        if (dm.mIsDungeonResultFlag)
        {
            sb.Append("; a dungeon result pending");
        }
        if (dm.mBackgroundCheck)
        {
            sb.Append("; signing in again");
        }
        var toasts = pm.ToastPopups.Storage.Where(t => t is { Object.ActiveInHierarchy: true }).Select(t => t!.TextLabel.text).ToList();
        if (toasts.Count > 0)
        {
            sb.Append("; toasts: ").Append(string.Join(" | ", toasts.Select(t => '"' + t + '"')));
        }
        if (dm.Game is { } gm)
        {
            sb.Append("; HUD gold ").Append(gm.GoldLabel.text).Append(", stones ").Append(gm.CashLabel.text);
        }
        sb.Append($" (held: {dm.sGold} gold, {dm.sCash} stones)");
        return sb.ToString();
    }

    private static string Describe(PopupBase p)
    {
        var s = p.ePopupType.ToString();
        if (p is QuestionPopup q)
        {
            s += $" \"{q.SelectTitleLabel?.text}\"/\"{q.SelectCommentLabel?.text}\"";
        }
        else if (p is TextPopup t)
        {
            s += $" \"{t.TextLabel?.Text}\"";
        }
        return p.IsClosing ? s + " (closing)" : s;
    }
}
