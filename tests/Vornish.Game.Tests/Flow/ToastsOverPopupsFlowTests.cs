using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Tests.Dungeon;

namespace Vornish.Game.Tests.Flow;

/// <summary>
/// Three strong parties clearing a floor a second into a full inventory, so that the floors' and the
/// lost drops' notices come and come again, stacked up to three: over the play field they leave the
/// balances in sight, and over the quit question asked by the back key meanwhile they stand clear of
/// its text and buttons, frame after frame, and its cancel still answers the finger.
/// </summary>
public sealed class ToastsOverPopupsFlowTests
{
    [Fact]
    public void With_the_dungeons_clearing_floors_the_toasts_keep_off_the_balances_and_the_quit_questions_text_and_buttons() => GameRun.InGame((run, game, dm) =>
    {
        foreach (var type in new[] { DungeonType.NormalDungeon1, DungeonType.NormalDungeon2, DungeonType.NormalDungeon3 })
        {
            if (!dm.vDungeonDataList[type].mUnlockFlag)
            {
                dm.Run(type)!.OpenDungeon();
            }
            // a blow every tenth of a second that fells any monster
            DungeonRig.Equip(dm, type, 0, DungeonRig.Weapon(dm, 1_000_000_000, 1_000_000_000, speed: 0.1f));
        }
        // a full inventory: each boss's drop is lost with a notice beside the floor's
        Vornish.Game.Town.Start.InventoryVisitScene.GiveWeapons(dm, dm.Weapons.InventoryCapacity - dm.vInventoryItemList.Count);
        // the review prompt the deep floors bring is another popup's matter
        dm.mReviewFlag = true;
        dm.SynchronizationItem();
        dm.AllDungeonInfoRefresh();
        Assert.True(run.RunUntil(() => !QMSceneManager.instance.DoorsShowing, 200));

        var most = 0;
        void Watch(string screen, int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                run.Step();
                var shown = PopupManager.instance.ShownToasts.Count;
                most = Math.Max(most, shown);
                if (shown > 0 && f % 4 == 0)
                {
                    var found = ScreenCheck.Problems(run.World, $"{screen} under {shown} toasts, frame {f}").Where(p => p.Contains("ToastPopup", StringComparison.Ordinal)).ToList();
                    Assert.True(found.Count == 0, string.Join("\n", found));
                }
            }
        }
        Watch("the dungeons", 1200);

        run.Finger.Back();
        Assert.True(run.RunUntil(() => PopupManager.instance.GetTopDepthPopupType() == PopupType.ExitPopup, 20));
        Watch("the quit question", 1200);
        Assert.True(most >= 3, $"three toasts never stacked (at most {most})");
        Assert.Equal(PopupType.ExitPopup, PopupManager.instance.GetTopDepthPopupType());
        // and the question's cancel answers the finger under them
        run.Finger.Tap(run.Finger.Labelled(PopupManager.instance.PopupList[^1].Object, TextManager.GetText("Common_Cancel")));
        Assert.True(run.RunUntil(() => PopupManager.instance.PopupOpenCount() == 0, 40));
        Assert.False(run.World.QuitRequested);
    });
}
