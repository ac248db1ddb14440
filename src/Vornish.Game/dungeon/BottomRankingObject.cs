using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>One row of the special runs' damage board: the slot's place mark and its share of the damage.</summary>
public sealed partial class BottomRankingObject : Component
{
    /// <summary>The five place marks, index 0 = first place.</summary>
    public SceneObject?[] mRankingReborns = new SceneObject?[5];

    public Label? mPercentLabel;

    private readonly LabelText _percent = new();

    /// <summary>Shows place mark <paramref name="rank"/> alone and "{0}%" with the percent.</summary>
    public void Setting(int rank, int percent)
    {
        for (var i = 0; i < mRankingReborns.Length; i++)
        {
            mRankingReborns[i]?.SetActive(i == rank);
        }
        _percent.Label = mPercentLabel;
        _percent.Affixed("", percent, "%");
    }
}
