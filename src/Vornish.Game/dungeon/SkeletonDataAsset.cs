namespace Vornish.Game.Dungeon;

/// <summary>Stand-in for the loaded skeletal-animation data of a monster.</summary>
public class SkeletonDataAsset
{
    public string Name = "";
}
