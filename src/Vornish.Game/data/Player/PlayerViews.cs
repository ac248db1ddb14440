/// <summary>
/// The full-screen input blocker and its busy background. They belong to the view switcher, which
/// installs itself in <see cref="DataManager.TouchBlockView"/>; until then nothing is drawn.
/// </summary>
public interface ITouchBlockView
{
    void SetTouchBlock(bool block, bool indicator);
}

/// <summary>
/// The way to the magic-stone shop when stones run short: close the open question dialogs, then
/// refresh the shop when it is open, else open it. The popup manager installs it in
/// <see cref="DataManager.MagicStoneShopView"/>.
/// </summary>
public interface IMagicStoneShopView
{
    void GotoMagicStoneShop();
}
