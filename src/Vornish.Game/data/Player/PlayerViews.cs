/// <summary>
/// The way to the magic-stone shop when stones run short: close the open question dialogs, then
/// refresh the shop when it is open, else open it. The popup manager installs it in
/// <see cref="DataManager.MagicStoneShopView"/>.
/// </summary>
public interface IMagicStoneShopView
{
    void GotoMagicStoneShop();
}
