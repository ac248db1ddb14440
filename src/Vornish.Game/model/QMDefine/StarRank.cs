
namespace QMDefine;

/// <summary>What a weapon's star rank looks like wherever a weapon is named: the owned ones and a ranker's.</summary>
public static class StarRank
{
    /// <summary>The name colour of each star rank, one to seven.</summary>
    public static readonly string[] NameColors = ["FFFFFF", "1e8c35", "1d3afc", "#9c20fd", "d41011", "ffd21d", "f1a43e"];
}
