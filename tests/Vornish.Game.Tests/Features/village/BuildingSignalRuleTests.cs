using QMDefine;
using Vornish.Engine;

namespace Vornish.Game.Tests.Features.Village;

/// <summary>
/// What the village announces: each change of a building's experience, level or construction with
/// its building, never a countdown's frame, and a raised structure once with its index; whoever
/// starts listening between changes hears "every building" and no structure.
/// </summary>
public sealed class BuildingSignalRuleTests : IDisposable
{
    private readonly FeatureWorld _w = new();
    private readonly Vornish.Game.Features.Village.Village _village;
    private readonly Vornish.Game.Features.Wallet.Wallet _wallet;
    private readonly List<BuildingType> _buildings = [];
    private readonly List<int> _structures = [];
    private readonly Listening _listening = new();

    public BuildingSignalRuleTests()
    {
        _wallet = _w.NewWallet();
        _village = _w.NewVillage(_wallet, _w.NewHeroes(_wallet));
        _listening.To(_village.BuildingChanged, _buildings.Add);
        _listening.To(_village.RaisedStructure, _structures.Add);
    }

    public void Dispose()
    {
        _listening.Stop();
        _w.Dispose();
    }

    [Fact]
    public void A_building_s_changes_are_heard_with_it_and_the_countdown_s_frames_are_not()
    {
        var b = _village.Building(BuildingType.Market)!;
        _village.AddBuildingExp(BuildingType.Market, b.mExp);
        _village.StartConstruction(BuildingType.Market, force: false);
        _village.CountDownConstructions(b.mBuildTime / 2);
        _village.CountDownConstructions(b.mBuildTime);
        _village.EndCountdown(BuildingType.Market);
        _village.CompleteConstruction(BuildingType.Market);
        _village.CreditTimeAway(10);

        // the finish works every building's goal out again before it is heard itself
        Assert.Equal(
            [BuildingType.Max, BuildingType.Market, BuildingType.Market, BuildingType.Market, BuildingType.Max, BuildingType.Market, BuildingType.Max],
            _buildings);
        Assert.Equal(BuildingType.Max, _village.BuildingChanged.Value);
    }

    [Fact]
    public void A_raised_structure_is_heard_once_and_a_complete_town_raises_none()
    {
        var raise = _village.RaiseTownStructure(_w.World.Platform.Random);
        Assert.Equal([-1, raise.Index], _structures);
        Assert.Equal(-1, _village.RaisedStructure.Value);

        Array.Fill(_village.StructureLevels.Value, 12);
        Assert.False(_village.RaiseTownStructure(_w.World.Platform.Random).Raised);
        Assert.Equal([-1, raise.Index], _structures);
    }
}
