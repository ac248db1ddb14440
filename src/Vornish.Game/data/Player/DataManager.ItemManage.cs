
namespace Vornish.Game.Data;

/// <summary>The choices of the automatic item management, as a fresh player, a reset or an old save starts them.</summary>
public partial class DataManager
{
    /// <summary>Nothing chosen: the six switches off, the three star choices "keep".</summary>
    public void ClearItemManageChoices()
    {
        ItemManageGoldSwordFlag = ItemManageGoldSword2Flag = ItemManageGoldSword3Flag = 0;
        ItemManageAttributeFlag = ItemManageAttribute2Flag = ItemManageAttribute3Flag = 0;
        ItemManageStar1Flag = ItemManageStar2Flag = ItemManageStar3Flag = 0;
    }
}
