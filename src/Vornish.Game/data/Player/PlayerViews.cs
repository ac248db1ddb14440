namespace Vornish.Game.Data;

/// <summary>
/// What the wallet needs of the magic-stone shop popup when stones run short: filling a newly
/// opened shop, and laying out the cells of one that is already open.
/// </summary>
public interface IMagicStoneShop
{
    void Setting();

    void MagicStoneInitialize();
}
