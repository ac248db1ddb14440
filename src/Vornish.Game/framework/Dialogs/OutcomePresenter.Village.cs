using QMDefine;
using QMTextLanguage;
using Vornish.Game.Features.Village;

namespace QMPopup;

/// <summary>The village's constructions.</summary>
public static partial class OutcomePresenter
{
    /// <summary>
    /// A finished construction's town structure: a structure raised shows on the town (nothing
    /// is said); with the town complete, the points it still earned, or that they are at their maximum.
    /// Nothing for a construction that did not finish.
    /// </summary>
    public static void Show(StructureRaise? raise)
    {
        if (raise is not { Raised: false } complete)
        {
            return;
        }
        Toast(complete.Points == 0 ? TextManager.GetText("VillagePointMaxText") : Common.Format(TextManager.GetText("TownScoreUpText"), complete.Points));
    }
}
