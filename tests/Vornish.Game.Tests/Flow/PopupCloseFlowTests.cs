using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Tests.Flow;

public sealed class PopupCloseFlowTests
{
    [Fact]
    public void A_tap_on_a_popup_the_back_key_is_closing_opens_nothing_that_would_outlive_it() => GameRun.InGame((run, _, _) =>
    {
        run.Step(20);
        var pm = PopupManager.instance;

        // the legend forge from the village's quick menu; its first entry opens the entry's popup
        run.Finger.Tap("UI Root/GameRoot/TownUIParent/TownUiPanel/TownQuickMenu/QuickItem8/Button");
        run.Step(10);
        Assert.Equal([PopupType.LegendForgePopup], pm.PopupList.Select(p => p.ePopupType));
        var entry = run.Find("PopupManager/PopupParent/LegendForgePopup/Content/MainBackgroundSprite/LegendForgeScrollView/LegendForgeRows/LegendItemCell0/LegendForgeObject1")!;
        run.Finger.Tap(entry);
        run.Step(10);
        Assert.Equal([PopupType.LegendForgePopup, PopupType.LegendForgeItemPopup], pm.PopupList.Select(p => p.ePopupType));
        run.Finger.Back();
        run.Step(30);
        Assert.Equal([PopupType.LegendForgePopup], pm.PopupList.Select(p => p.ePopupType));

        // the back key starts the forge's closing, and a tap on its entry follows three frames
        // later, where the entry is drawn as it shrinks away: before, it opened the entry's
        // popup, which then stood alone once the forge had gone
        run.Finger.Back();
        Assert.True(pm.PopupList[^1].IsClosing);
        run.Step(3);
        Assert.True(entry.GetComponent<HitBox>()!.TryGetReferenceBounds(out var x0, out var y0, out var x1, out var y1, out _));
        run.Finger.Tap(new Vector2((x0 + x1) / 2, (y0 + y1) / 2));
        run.Step(30);
        Assert.Empty(pm.PopupList);
        Assert.False(entry.ActiveInHierarchy);

        // and the screen takes touches again once it is gone
        run.Finger.Tap("UI Root/GameRoot/TownUIParent/TownUiPanel/TownQuickMenu/QuickItem8/Button");
        run.Step(10);
        Assert.Equal([PopupType.LegendForgePopup], pm.PopupList.Select(p => p.ePopupType));
        Assert.Equal(0, run.World.CallbackErrors);
    });
}
