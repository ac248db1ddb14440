using System.Numerics;
using System.Text;
using QMData;
using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The steps of a dungeon's challenge package: the floor of each and its magic stones, struck
/// through once paid, the next one highlighted between two swinging pointers, the later ones plain.
/// Steps are paid from the low floors up, so the first pending step is the one in progress.
/// </summary>
[ScenePopup(PopupType.ChallengeGetPopup)]
public sealed partial class ChallengeGetPopup : StoreDialog, IDungeonTypePopup
{
    public ChallengeCell[] vCellList = [];
    public List<PackageStoreData> vPackageStoreData = [];

    public void Setting(DungeonType dType)
    {
        vPackageStoreData = DM.mPackageStoreData?.mData.TryGetValue((int)dType, out var rows) == true ? rows : [];
        var state = 0;
        for (var i = 0; i < vCellList.Length; i++)
        {
            // a package shorter than the list leaves the rest of the rows empty
            vCellList[i].Object.SetActive(i < vPackageStoreData.Count);
            if (i >= vPackageStoreData.Count)
            {
                continue;
            }
            var row = vPackageStoreData[i];
            state = Math.Min(2, state + (DM.isExistChallengeProduct((PackageConditionType)(int)dType, row.nMissionCondition) ? 1 : 0));
            vCellList[i].Setting(row, (ChallengePackageState)state);
        }
    }

}

/// <summary>One step of a challenge package: its text, coloured by its state, and the pointers of the step in progress.</summary>
public sealed class ChallengeCell : Component
{
    public const string WillColor = "FFFFFF";
    public const string NowColor = "FFE744";
    public const string GotColor = "9B9B9B";

    public SceneObject? mLeftTrans;
    public SceneObject? mRightTrans;
    public QMLabel? mLabel;
    public Widget? mLabelWidget;
    public ChallengePackageState mChallengePackageState = ChallengePackageState.Will;
    public PackageStoreData mPackageData;
    public double StartTime;
    private readonly StringBuilder sb = new();

    protected override void Awake() => StartTime = World.Clock.RealTimeSinceStartup;

    public void Setting(PackageStoreData packageData, ChallengePackageState state)
    {
        mChallengePackageState = state;
        mPackageData = packageData;
        sb.Clear();
        string color;
        switch (state)
        {
            case ChallengePackageState.Now:
                sb.Append(StepText(packageData));
                color = NowColor;
                StartTime = World.Clock.RealTimeSinceStartup;
                break;
            case ChallengePackageState.Got:
                sb.Append("[s]")
                    .Append(packageData.nInNumber == 0
                        ? TextManager.Format("ChallegeGetPopupCommentText1", packageData.nGiveValue)
                        : StepText(packageData))
                    .Append("[-]");
                color = GotColor;
                break;
            default:
                sb.Append(StepText(packageData));
                color = WillColor;
                break;
        }
        mLeftTrans?.SetActive(state == ChallengePackageState.Now);
        mRightTrans?.SetActive(state == ChallengePackageState.Now);
        mLabel?.SetForceColor(color);
        mLabel?.ForceText(sb.ToString());
    }

    private static string StepText(PackageStoreData row) =>
        TextManager.Format("ChallegeGetPopupCommentText2", row.nMissionCondition, row.nGiveValue);

    protected override void Update()
    {
        if (mChallengePackageState != ChallengePackageState.Now || mLeftTrans is null || mRightTrans is null)
        {
            return;
        }
        var s = (float)Util.GetSin(180, StartTime, 5, 0.6f);
        var half = (int)(mLabelWidget?.Width ?? 0) / 2;
        var left = mLeftTrans.LocalPosition;
        var right = mRightTrans.LocalPosition;
        mLeftTrans.LocalPosition = new Vector3(-half - 5 - s, left.Y, left.Z);
        mRightTrans.LocalPosition = new Vector3(half + 5 + s, right.Y, right.Z);
    }
}
