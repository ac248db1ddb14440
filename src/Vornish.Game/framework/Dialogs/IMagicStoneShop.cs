
namespace QMPopup;

/// <summary>
/// What a magic-stone shortage needs of the magic-stone shop popup: filling a newly opened shop,
/// and laying out the cells of one that is already open.
/// </summary>
public interface IMagicStoneShop
{
    void Setting();

    void MagicStoneInitialize();
}
