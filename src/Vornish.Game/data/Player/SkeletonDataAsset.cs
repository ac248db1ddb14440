
namespace Vornish.Game.Data;

/// <summary>Stand-in for the loaded skeletal-animation data of a monster.</summary>
public class SkeletonDataAsset
{
    public string Name = "";
}
