using QMDefine;

namespace QMPopup;

/// <summary>What the guide's weapon rewards need of the gamble result popup: the weapon of a gamble shown in its box.</summary>
public interface IGambleResultPopup
{
    void Setting(ItemGambleType type, int UniqueIndex);
}
