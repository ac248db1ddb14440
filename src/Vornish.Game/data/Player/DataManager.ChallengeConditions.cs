using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;

namespace Vornish.Game.Data;

/// <summary>
/// The challenge packages' pending steps in the player state: magic stones paid once the best
/// floor of one of the first three normal dungeons reaches a step's floor.
/// </summary>
public partial class DataManager
{
    /// <summary>Whether a step of that dungeon is still pending.</summary>
    public bool getChallengeProduct(DungeonType dType) =>
        vPackageConditionList.Exists(p => (int)p.eConditionType == (int)dType);

    /// <summary>Whether a step of that dungeon and floor is still pending.</summary>
    public bool isExistChallengeProduct(PackageConditionType conditionType, int conditionValue) =>
        vPackageConditionList.Exists(p => p.eConditionType == conditionType && p.nConditionValue == conditionValue);

    /// <summary>Adds a pending step.</summary>
    public void addPackageCondition(PackageConditionType conditionType, int conditionValue, RewardType rewardType, int rewardCount) =>
        vPackageConditionList.Add(new PackageConditionProduct
        {
            nIndex = vPackageConditionList.Count,
            eConditionType = conditionType,
            nConditionValue = conditionValue,
            eRewardType = rewardType,
            nRewardCount = rewardCount,
        });

    /// <summary>
    /// Pays every pending step whose floor the dungeon's best floor has reached, in magic stones,
    /// and tells the player the sum once per dungeon; the dungeon's challenge button follows.
    /// </summary>
    public void PackageConditionCheck()
    {
        for (var d = DungeonType.NormalDungeon1; d <= DungeonType.NormalDungeon3; d++)
        {
            if (!vDungeonDataList.TryGetValue(d, out var data))
            {
                continue;
            }
            var best = data.sDungeonBestLevel;
            var sum = 0;
            for (var i = vPackageConditionList.Count - 1; i >= 0; i--)
            {
                var step = vPackageConditionList[i];
                if ((int)step.eConditionType != (int)d || step.nConditionValue > best)
                {
                    continue;
                }
                addCash(step.nRewardCount);
                vPackageConditionList.RemoveAt(i);
                sum += step.nRewardCount;
            }
            if (sum <= 0)
            {
                continue;
            }
            PopupManager.instance.CreateTextPopup(
                TextManager.Format("PackageConditionRewardText", TextManager.GetText(data.DungeonName.Length > 0 ? data.DungeonName : $"DungeonNameTitleText{(int)d + 1}"), best, sum), false, PopupAddType.Overlap);
            // the block is shared: a run paid in the background must not draw over the one in view
            if (mNowViewDungeon == d && mDungeonObjectList.TryGetValue(d, out var run))
            {
                run.CommonUIRefresh();
            }
        }
    }
}
