/*
 * Taps its way from the town's rune button through the inventory into a rune's details, and checks
 * that the padlock's sprite and the rune's bLockFlag change together. The steps build on one
 * another: a popup is fetched only after the taps that open it, and each tap on the padlock flips
 * the state the one before it left. At the end the details are opened anew on the locked rune,
 * whose sale is answered with a toast.
 */
using System.Numerics;
using QMDefine;
using QMTextLanguage;
using Vornish.Game.Equipment;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The padlock of the rune details, tapped as a player does.</summary>
public sealed class RuneDetailsLockTests : IDisposable
{
    private readonly RuneWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_padlock_shows_the_lock_it_set_once_the_finger_has_left_it()
    {
        var rune = _w.Rune(RuneType.Star, 3);
        var finger = new Finger(_w.W.G.World, () => _w.Step());
        finger.Tap(_w.W.G.Ui.FindDescendant("RuneInventoryButton")!);
        _w.Settle();
        var inventory = RuneWorld.Pm.GetPopup<RuneInventoryPopup>(PopupType.RuneInventoryPopup)!;
        finger.Tap(inventory.vCellList[0].RuneObjects[0].Object);
        _w.Settle();
        var info = RuneWorld.Pm.GetPopup<RuneInfoPopup>(PopupType.RuneInfoPopup)!;
        var padlock = info.mRuneLockSprite;
        Assert.Equal(RuneInfoPopup.UnlockedSprite, padlock.SpriteName);

        // The rune starts unlocked, so the first tap has to lock it and the second to unlock it.
        // That leaves it unlocked for the tap after the loop.
        foreach (var locked in new[] { true, false })
        {
            finger.Tap(padlock.Object);
            // the finger moves on, off the padlock
            _w.W.G.World.Input.FeedPointer(new Vector2(0, -600), false);
            _w.Settle();
            Assert.Equal(locked, rune.bLockFlag);
            Assert.Equal(locked ? RuneInfoPopup.LockedSprite : RuneInfoPopup.UnlockedSprite, padlock.SpriteName);
        }

        // shown locked again when the details open on a locked rune
        finger.Tap(padlock.Object);
        finger.Tap(info.CloseButton!.Object);
        _w.Settle();
        finger.Tap(inventory.vCellList[0].RuneObjects[0].Object);
        _w.Settle();
        _w.W.G.World.Input.FeedPointer(new Vector2(0, -600), false);
        _w.Settle();
        info = RuneWorld.Pm.GetPopup<RuneInfoPopup>(PopupType.RuneInfoPopup)!;
        Assert.Equal(RuneInfoPopup.LockedSprite, info.mRuneLockSprite.SpriteName);
        finger.Tap(info.Object.FindDescendant("SellButton")!);
        Assert.Contains(TextManager.GetText("RuneLockMentText"), _w.Toasts());
    }
}
