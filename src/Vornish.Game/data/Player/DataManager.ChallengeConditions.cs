using QMDefine;
using QMPopup;

namespace Vornish.Game.Data;

/// <summary>
/// The challenge packages' pending steps as the player state names them: magic stones paid once
/// the best floor of one of the first three normal dungeons reaches a step's floor. The steps and
/// their payment are <see cref="Vornish.Game.Features.Missions.Missions"/>'; what the player is told is here.
/// </summary>
public partial class DataManager
{
    public List<QMStruct.PackageConditionProduct> vPackageConditionList { get => Missions.PackageConditions.Value; set => Missions.PackageConditions.Value = value; }

    /// <summary>Whether a step of that dungeon is still pending.</summary>
    public bool getChallengeProduct(DungeonType dType) => Missions.HasChallenge(dType);

    /// <summary>Whether a step of that dungeon and floor is still pending.</summary>
    public bool isExistChallengeProduct(PackageConditionType conditionType, int conditionValue) => Missions.HasChallenge(conditionType, conditionValue);

    /// <summary>Adds a pending step.</summary>
    public void addPackageCondition(PackageConditionType conditionType, int conditionValue, RewardType rewardType, int rewardCount) =>
        Missions.AddChallenge(conditionType, conditionValue, rewardType, rewardCount);

    /// <summary>
    /// Pays every pending step whose floor the dungeon's best floor has reached, in magic stones
    /// (see <see cref="Features.Missions.Missions.PayChallenges"/>), and tells the player the sum once per
    /// dungeon; the dungeon's challenge button follows. The normal runs call it at each new floor.
    /// </summary>
    public void PackageConditionCheck()
    {
        foreach (var pay in Missions.PayChallenges())
        {
            var d = pay.Dungeon;
            OutcomePresenter.Show(pay, vDungeonDataList.TryGetValue(d, out var data) && data.DungeonName.Length > 0 ? data.DungeonName : $"DungeonNameTitleText{(int)d + 1}");
            // the block is shared: a run paid in the background must not draw over the one in view
            if (mNowViewDungeon == d && mDungeonObjectList.TryGetValue(d, out var run))
            {
                run.CommonUIRefresh();
            }
        }
    }
}
