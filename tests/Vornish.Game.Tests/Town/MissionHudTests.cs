using QMDefine;
using QMNetwork;
using Vornish.Game.Town.Hud;

namespace Vornish.Game.Tests.Town;

/// <summary>The HUD follows the missions and the attendance: the reward answers of the server and the counts redraw it with no call to the screen.</summary>
public sealed class MissionHudTests : IDisposable
{
    private readonly GameWorld _g = new();

    public void Dispose() => _g.Dispose();

    [Fact]
    public void The_today_reward_button_follows_the_servers_answer_and_the_achievement_badge_a_reached_tier()
    {
        var gm = _g.Gm;
        var dm = _g.Dm;
        new Web_AutoReward(null).Receive(0, "{\"result\":0,\"hasReward\":1}", "");
        Assert.True(gm.TodayRewardButtonObject!.ActiveSelf);
        new Web_AutoReward(null).Receive(0, "{\"result\":0,\"hasReward\":0}", "");
        Assert.False(gm.TodayRewardButtonObject.ActiveSelf);

        // while the root is not shown nothing draws; shown again, the button is what the flag says
        gm.DisableProcess();
        dm.mTodayRewardFlag = true;
        Assert.False(gm.TodayRewardButtonObject.ActiveSelf);
        gm.EnableProcess();
        Assert.True(gm.TodayRewardButtonObject.ActiveSelf);

        Assert.False(gm.AchievementNewSprite!.ActiveSelf);
        dm.AddAchievementCount(AchievementType.ItemSell, 1_000_000);
        Assert.True(gm.AchievementNewSprite.ActiveSelf);
    }

    [Fact]
    public void The_hud_is_a_component_of_its_own_that_hears_nothing_while_the_root_is_hidden()
    {
        var gm = _g.Gm;
        Assert.Same(gm.Hud, gm.Object.FindChild("Hud")!.GetComponent<HudView>());
        Assert.True(gm.Hud.MissionListening.Active);
        gm.Object.SetActive(false);
        Assert.False(gm.Hud.MissionListening.Active);
        _g.Dm.AddAchievementCount(AchievementType.ItemSell, 1_000_000);
        Assert.False(gm.AchievementNewSprite!.ActiveSelf);
        gm.Object.SetActive(true);
        Assert.True(gm.AchievementNewSprite.ActiveSelf);
    }
}
