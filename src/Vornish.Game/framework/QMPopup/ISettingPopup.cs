using QMDefine;

namespace QMPopup;

// What the screens call on a popup they open without knowing its class: the town and the HUD
// open the store's, the dungeons' and the dialogs' popups through these.

/// <summary>What the HUD calls on a popup that takes no arguments (the popups the HUD opens implement it).</summary>
public interface ISettingPopup
{
    void Setting();
}

/// <summary>The offline-reward popup: the gold for that many seconds away.</summary>
public interface IOfflineRewardPopup
{
    void Setting(int sec);

    /// <summary>Pays the gold still offered, as a close would (the game is closing with the popup open).</summary>
    void PayOffered();
}

/// <summary>The shop: on its package tab or its first one; the purchases redraw its tabs.</summary>
public interface IShopPopup
{
    void Setting(bool isPackage);

    void ClickMagicStone();

    void ClickPackage();

    void GambleTabRefresh();
}

/// <summary>A popup about one dungeon (the challenge packages, the rankings of its kind).</summary>
public interface IDungeonTypePopup
{
    void Setting(DungeonType dType);
}

/// <summary>The magic-stone payment dialog: once, it pays the price and runs <paramref name="yes"/>, or offers the shop when stones are short.</summary>
public interface IBuyPopup
{
    void Setting(string Title, string Comment, int Money, Action yes);
}

/// <summary>A popup others redraw after a change of theirs: the building popup (hero house) and the special deck popup.</summary>
public interface IRefreshPopup
{
    void Refresh();
}
