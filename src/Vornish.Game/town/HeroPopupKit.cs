using QMDefine;
using QMTextLanguage;
using Vornish.Game.Data;

namespace Vornish.Game.Town;

/// <summary>What the hero house, the job screens and the rebirth house share.</summary>
public static class HeroPopupKit
{
    /// <summary>A job's two ability lines at <paramref name="level"/> reinforcements beyond its own.</summary>
    public static string JobAbilityText(DataManager dm, int job, int level = 0)
    {
        var row = dm.mHeroJobData!.GetData(job);
        return TextManager.Format(row.mAbility1Comment, Shown(dm.GetUIJobAbilityValue(job, 0, level))) + "\n"
            + TextManager.Format(row.mAbility2Comment, Shown(dm.GetUIJobAbilityValue(job, 1, level)));
    }

    // the tables hold thousandths: 3000 x 0.001 shows as 3, not 3.0000002
    private static float Shown(float value) => MathF.Round(value, 3);

    /// <summary>The text of a job's name.</summary>
    public static string JobName(DataManager dm, int job) => TextManager.GetText(dm.mHeroJobData!.GetData(job).mJobName);

    /// <summary>
    /// A change that moves a party's DPS: the DPS before, the change, the party (or every party)
    /// recomputed, the DPS after, and the HUD shows the difference.
    /// </summary>
    public static void ChangePartyDPS(DataManager dm, DungeonType party, bool everyParty, Action change) =>
        ChangePartyDPS(dm, party, everyParty, () =>
        {
            change();
            return true;
        });

    /// <summary>
    /// The same for a rule that may refuse: when <paramref name="change"/> answers false nothing is
    /// recomputed or shown. Answers the rule's answer.
    /// </summary>
    public static bool ChangePartyDPS(DataManager dm, DungeonType party, bool everyParty, Func<bool> change)
    {
        dm.mDungeonObjectList.TryGetValue(party, out var run);
        var before = run?.mLongDPS ?? 0;
        // a monster that fell in this frame is paid first, with the heroes it fell to: its kill is
        // paid in its ceremony's next frame, and would otherwise take the new job's or level's bonuses
        if (everyParty)
        {
            dm.SettleKills();
        }
        else
        {
            run?.SettleKill();
        }
        if (!change())
        {
            return false;
        }
        if (everyParty)
        {
            dm.AllDungeonInfoRefresh();
        }
        else
        {
            run?.DungeonEquipInfoRefresh(false, false, false);
        }
        var after = run?.mLongDPS ?? 0;
        dm.Game?.ShowDPSChange(before, after, party, 0);
        return true;
    }
}
