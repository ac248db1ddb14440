using QMDefine;
using QMPopup;
using Vornish.Game.Framework.Scene;

namespace Vornish.Game.Tests.Flow;

public sealed class ViewDoorsFlowTests
{
    [Fact]
    public void Taps_and_the_back_key_behind_the_closed_doors_reach_nothing_and_the_screen_answers_once_they_are_open() => GameRun.InGame((run, _, dm) =>
    {
        run.Step(20);
        var pm = PopupManager.instance;
        var scenes = QMSceneManager.instance;
        var gear = run.Finger.Find("UI Root/GameRoot/HudPanel/PreferenceButton");
        var shop = run.Finger.Find("UI Root/GameRoot/HudPanel/ShopTab");
        Assert.True(run.RunUntil(() => run.Finger.CanTap(gear) && run.Finger.CanTap(shop), 200), string.Join(",", pm.PopupList.Select(p => p.ePopupType)));
        var gearAt = run.Finger.PointOn(gear)!.Value;
        var shopAt = run.Finger.PointOn(shop)!.Value;

        // from the village into the first dungeon, and back by the village tab: the doors close
        // over the whole screen
        Assert.True(dm.mTownView);
        run.Finger.Tap("UI Root/GameRoot/HudPanel/DungeonTab");
        run.Step(10);
        run.Finger.TapLabelled(run.Finger.Find("PopupManager/PopupParent/DungeonPopup"), "Enter");
        Assert.True(run.RunUntil(() => !dm.mTownView && !scenes.DoorsShowing && run.Finger.CanTap(gear), 200));
        run.Finger.Tap("UI Root/GameRoot/HudPanel/VillageTab");
        run.Step(8);
        Assert.True(scenes.DoorsShowing);
        Assert.False(run.Finger.CanTap(gear));

        // blind taps on where the settings and the shop were, and the back key, before and after
        // the view changed behind the doors: before, they opened the settings, the shop and the
        // quit question beneath the doors
        run.Finger.Tap(gearAt);
        run.Finger.Tap(shopAt);
        run.Finger.Back();
        Assert.Empty(pm.PopupList);
        Assert.True(run.RunUntil(() => dm.mTownView, 40));
        run.Finger.Tap(gearAt);
        run.Finger.Back();
        Assert.True(scenes.DoorsShowing);
        Assert.Empty(pm.PopupList);
        Assert.True(run.RunUntil(() => !scenes.DoorsShowing, 100));
        run.Step(5);
        Assert.Empty(pm.PopupList);

        // open again, the screen takes the finger and the back key
        run.Finger.Tap(gear);
        run.Step(10);
        Assert.Equal([PopupType.PreferencePopup], pm.PopupList.Select(p => p.ePopupType));
        run.Finger.Back();
        // popups close on the fixed step, once a frame
        Assert.True(run.RunUntil(() => pm.PopupList.Count == 0, 60));
        run.Finger.Back();
        run.Step(10);
        Assert.Equal([PopupType.ExitPopup], pm.PopupList.Select(p => p.ePopupType));
        Assert.Equal(0, run.World.CallbackErrors);
    });
}
