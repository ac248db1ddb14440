/*
 * Drives PackageConditionCheck on a list of three steps and checks what it pays, what it leaves on
 * the list and what the dungeon screen then shows. The setup lambda replaces the list, lowers both
 * dungeons to floor 1 and empties the stone balance, so a test raises sDungeonBestLevel itself and
 * then calls the check. A paid step leaves vPackageConditionList, and getChallengeProduct, the
 * challenge button and the popup's rows have to agree with what remains there.
 */
using QMData;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Town;
using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>The challenge packages: steps paid as a dungeon's best floor reaches them, and the popup's rows.</summary>
public sealed class PurchaseChallengeTests : IDisposable
{
    private readonly GameWorld _g = Player(dm =>
    {
        dm.vPackageConditionList.Clear();
        dm.addPackageCondition(PackageConditionType.NormalDungeon2, 50, RewardType.Cash, 100);
        // This step is listed as Gold, yet its 300 is expected in sCash: at floor 120 the balance
        // is 100 + 300 = 400.
        dm.addPackageCondition(PackageConditionType.NormalDungeon2, 100, RewardType.Gold, 300);
        dm.addPackageCondition(PackageConditionType.NormalDungeon3, 10, RewardType.Cash, 7);
        dm.vDungeonDataList[DungeonType.NormalDungeon2].sDungeonBestLevel = 1;
        dm.vDungeonDataList[DungeonType.NormalDungeon3].sDungeonBestLevel = 1;
        dm.sCash = 0;
    });

    public void Dispose() => _g.Dispose();

    private DataManager Dm => _g.Dm;

    private static List<string> TextPopups() => Equipment.WeaponDataWorld.TextPopups();

    [Theory]
    [InlineData(60, 100, 1)]   // only the 50-floor step
    [InlineData(120, 400, 0)]  // both, in one message
    [InlineData(49, 0, 2)]
    public void The_steps_reached_are_paid_in_magic_stones_and_only_for_their_own_dungeon(int best, int paid, int left)
    {
        Dm.vDungeonDataList[DungeonType.NormalDungeon2].sDungeonBestLevel = best;
        Dm.PackageConditionCheck();
        Assert.Equal(paid, Dm.sCash);
        // The list also holds the third dungeon's step, which waits for floor 10 while that
        // dungeon stands at 1, so the count is one above what the second dungeon has left: best 60
        // leaves 1 + 1 = 2.
        Assert.Equal(left + 1, Dm.vPackageConditionList.Count);
        Assert.True(Dm.getChallengeProduct(DungeonType.NormalDungeon3));
        Assert.Equal(left > 0, Dm.getChallengeProduct(DungeonType.NormalDungeon2));
        var texts = TextPopups();
        Assert.Equal(paid > 0 ? 1 : 0, texts.Count);
        if (paid > 0)
        {
            Assert.Contains(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), texts[0]);
        }
        // nothing is paid twice
        Dm.PackageConditionCheck();
        Assert.Equal(paid, Dm.sCash);
    }

    [Fact]
    public void The_popup_shows_paid_steps_struck_the_next_one_highlighted_and_the_later_ones_plain()
    {
        // the package of the second dungeon: floors 0 (the first row), 50, 100
        Dm.mPackageStoreData!.mData[1] =
        [
            new PackageStoreData { nPackageNumber = 1, nInNumber = 0, nMissionCondition = 0, nGiveValue = 500 },
            new PackageStoreData { nPackageNumber = 1, nInNumber = 1, nMissionCondition = 50, nGiveValue = 100 },
            new PackageStoreData { nPackageNumber = 1, nInNumber = 2, nMissionCondition = 100, nGiveValue = 300 },
        ];
        // The rows are replaced before the popup is opened. Nothing has been paid, so 50 and 100
        // are still on the condition list; floor 0 has no entry there and counts as got.
        Dm.TeleportDungeon(DungeonType.NormalDungeon2);
        _g.Step();
        var button = _g.Gm.mDungeonBlock!.ChallengeButtonObject!;
        Assert.True(button.ActiveInHierarchy);
        Tap(button);
        var popup = PopupManager.instance.GetPopup<ChallengeGetPopup>(PopupType.ChallengeGetPopup)!;
        var cells = popup.vCellList;
        Assert.Equal([ChallengePackageState.Got, ChallengePackageState.Now, ChallengePackageState.Will], cells.Take(3).Select(c => c.mChallengePackageState));
        Assert.Equal("[s]" + TextManager.Format("ChallegeGetPopupCommentText1", 500) + "[-]", cells[0].mLabel!.text);
        Assert.Equal(TextManager.Format("ChallegeGetPopupCommentText2", 50, 100), cells[1].mLabel!.text);
        Assert.True(cells[1].mLeftTrans!.ActiveSelf);
        Assert.False(cells[2].mLeftTrans!.ActiveSelf);
        // Cells past the three rows stand for no step and must be hidden.
        Assert.All(cells.Skip(3), c => Assert.False(c.Object.ActiveSelf));

        // the pointers of the step in progress swing out and back
        var xs = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            _g.Step(0.15f);
            // Eight samples 0.15 seconds apart cover 1.2 seconds of the swing, enough to see it
            // move by more than 5 units without fixing its exact path.
            xs.Add(cells[1].mRightTrans!.LocalPosition.X);
        }
        Assert.True(xs.Max() - xs.Min() > 5);
        Assert.All(xs, x => Assert.InRange(x, 0, 500));
    }

    [Fact]
    public void The_challenge_button_goes_once_the_viewed_dungeons_last_step_is_paid_and_not_for_another_dungeons()
    {
        Dm.TeleportDungeon(DungeonType.NormalDungeon2);
        _g.Step();
        var button = _g.Gm.mDungeonBlock!.ChallengeButtonObject!;
        Assert.True(button.ActiveSelf);

        // the third dungeon pays its only step in the background: the second's button stays
        Dm.vDungeonDataList[DungeonType.NormalDungeon3].sDungeonBestLevel = 10;
        Dm.PackageConditionCheck();
        Assert.Equal(7, Dm.sCash);
        Assert.True(button.ActiveSelf);

        // Floor 60 reaches the first step only, so the one at 100 keeps the button. Reaching that
        // too brings the balance to 7 + 100 + 300 = 407.
        Dm.vDungeonDataList[DungeonType.NormalDungeon2].sDungeonBestLevel = 60;
        Dm.PackageConditionCheck();
        Assert.True(button.ActiveSelf);
        Dm.vDungeonDataList[DungeonType.NormalDungeon2].sDungeonBestLevel = 100;
        Dm.PackageConditionCheck();
        Assert.Equal(407, Dm.sCash);
        Assert.False(button.ActiveSelf);
    }

    private void Tap(Vornish.Engine.SceneObject o) => TestScreen.Press(_g.World, o, () => _g.Step());
}
