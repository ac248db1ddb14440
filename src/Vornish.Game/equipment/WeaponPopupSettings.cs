namespace Vornish.Game.Equipment;

/// <summary>A weapon popup opened for one weapon by its unique index (level-up, repair, sale, disassembly).</summary>
public interface IWeaponSettingPopup
{
    void Setting(int index);
}

/// <summary>A weapon popup that also lists candidates, sorted or not (reinforcement).</summary>
public interface IWeaponSortSettingPopup
{
    void Setting(int index, bool sortFlag);
}
