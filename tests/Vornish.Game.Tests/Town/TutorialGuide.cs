using System.Numerics;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>
/// Follows the main tutorial as a player would: reads each dialogue with its next button and taps
/// each focus frame's hole, checking first that the hole lets the tap reach the control the step
/// is about and that a tap beside it lands on the dark screen. <paramref name="step"/> advances one
/// frame of <paramref name="dt"/> seconds; <paramref name="tap"/> presses and releases on an object.
/// </summary>
internal sealed class TutorialGuide(World world, Action step, Action<SceneObject> tap, float dt)
{
    private const string Root = "UI Root/GameRoot/";
    private const string Inventory = Root + "InventoryPanel/InventoryParent/";

    private static string Popup(string popup, string control) => $"PopupManager/PopupParent/{popup}/Content/MainBackgroundSprite/{control}";

    /// <summary>Each guided step from the first dialogue on: the lines of its dialogue, or the control its frame marks.</summary>
    public static readonly (int Step, int Lines, string? Control)[] Steps =
    [
        (6, 5, null),
        (7, 0, Root + "HudPanel/DungeonTab"),
        (8, 0, Popup("DungeonPopup", "NormalParent/NormalScrollView/Grid/NormalDungeonCell0/GoButton")),
        (9, 5, null),
        (10, 0, Root + "HudPanel/InventoryTab"),
        (11, 2, null),
        // 12 makes the first weapon by itself
        (13, 4, null),
        (14, 0, Inventory + "InventoryScrollView/InventoryRows/InventoryCell0/EquipObject1"),
        (15, 0, Popup("InventoryItemPopup", "ReinforceButton")),
        (16, 0, Popup("ReinforcePopup", "InventoryScrollView/InventoryCell0/EquipObject1")),
        (17, 0, Popup("ReinforcePopup", "ReinforceButton")),
        // the reinforcement reaches the weapon's maximum: the congratulation's okay
        (18, 0, Popup("SelectPopup", "SingleOkay/OkButton")),
        (19, 3, null),
        (20, 0, Popup("InventoryItemPopup", "LevelUpObject/LevelUpButton")),
        (21, 2, null),
        (22, 0, Popup("LevelUpPopup", "StoneButton")),
        (23, 0, Popup("LevelUpPopup", "StoneButton")),
        (24, 2, null),
        (25, 0, Popup("LevelUpPopup", "MagicStoneButton")),
        (26, 0, Popup("LevelUpPopup", "MagicStoneButton")),
        (27, 0, Popup("SelectPopup", "SingleOkay/OkButton")),
        (28, 2, null),
        (29, 0, Popup("InventoryItemPopup", "MixButton")),
        (30, 0, Popup("CombinationPopup", "InventoryScrollView/InventoryRows/InventoryCell0/EquipObject1")),
        (31, 0, Popup("CombinationPopup", "CombinationButton")),
        (32, 1, null),
        (33, 0, Popup("CombinationResultPopup", "AbilityResetButton")),
        (34, 0, Popup("AbilityChangePopup", "YesButton")),
        (35, 2, null),
        (36, 0, Popup("CombinationResultPopup", "CloseButton")),
        (37, 0, Inventory + "InventoryScrollView/InventoryRows/InventoryCell0/EquipObject1"),
        (38, 0, Popup("InventoryItemPopup", "UseButton")),
        (39, 0, Inventory + "UseInventObjects/UseInventObject1/SelectButton"),
        (40, 0, Root + "HudPanel/DungeonTab"),
        (41, 3, null),
    ];

    private static TutorialManager Tm => TutorialManager.instance;

    private static DataManager Dm => DataManager.instance;

    /// <summary>Follows every guided step from the current one up to, not including, <paramref name="until"/>.</summary>
    public void Follow(int until, Action<int>? before = null)
    {
        foreach (var (s, lines, control) in Steps)
        {
            if (s < Dm.mTutorialMainProgressIndex || s >= until)
            {
                continue;
            }
            Settle(s);
            before?.Invoke(s);
            if (lines > 0)
            {
                Read(s, lines);
            }
            else
            {
                TapFrame(s, control!);
            }
            Assert.Equal(s + 1, Dm.mTutorialMainProgressIndex);
        }
    }

    /// <summary>Frames until the step shows its dialogue or a frame that can be tapped, then a little more for popups to move in.</summary>
    private void Settle(int s)
    {
        for (var t = 0f; t < 8f; t += dt)
        {
            // the popups that a step closes hold the touches until they are gone
            // (and a popup just shown takes no tap for a moment, as it does for a player)
            if (Dm.mTutorialMainProgressIndex == s && !Dm.mTouchBlockFlag && !QMPopup.PopupManager.instance.TakesNoTap
                && (Tm.NextButtonObject!.ActiveInHierarchy || (Tm.mFocusUseFlag && !Tm.TouchBlockObject!.ActiveSelf)))
            {
                Frames(0.3f);
                return;
            }
            step();
        }
        Assert.Fail($"step {s} shows neither a dialogue nor a frame (the progress is {Dm.mTutorialMainProgressIndex})");
    }

    private void Read(int s, int lines)
    {
        for (var i = 0; i < lines; i++)
        {
            Frames(0.5f);
            Assert.True(Tm.NextButtonObject!.ActiveInHierarchy, $"no next button on line {i + 1} of step {s}");
            Assert.False(string.IsNullOrEmpty(Tm.mTutorialNovelLabel!.GetUILabel().Text), $"line {i + 1} of step {s} is empty");
            tap(Tm.NextButtonObject);
        }
    }

    private void TapFrame(int s, string path)
    {
        Assert.True(Tm.mFocusUseFlag && Tm.SelectBackground!.ActiveSelf, $"step {s} has no frame");
        var control = world.Find(path);
        Assert.True(control is not null, $"step {s}: {path} is not on the screen");
        var rect = Tm.mNowFocusObject!;
        var at = Reference(rect.Object);
        var hit = world.Pointer.TopHit(at)?.Object;
        Assert.True(hit is not null && Within(hit, control), $"step {s}: a tap in the frame reaches {hit?.Path ?? "nothing"}, not {path}");
        // beside the hole, towards the middle of the screen
        var beside = new Vector2(at.X, at.Y > 0 ? at.Y - rect.Height / 2f - 30 : at.Y + rect.Height / 2f + 30);
        Assert.StartsWith("SelectBackgroundRect", world.Pointer.TopHit(beside)?.Object.Name ?? "", StringComparison.Ordinal);
        tap(rect.Object);
    }

    private void Frames(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += dt)
        {
            step();
        }
    }

    private static Vector2 Reference(SceneObject o) => new Vector2(o.Position.X, o.Position.Y) / InputState.WorldUnitsPerPixel;

    private static bool Within(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }
        return false;
    }
}
