using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// Every currency the player holds: gold, rebirth points, magic stones, magic powder and the seven
/// attribute stones. While open its labels follow the wallet, each written only when its balance
/// changed.
/// </summary>
[ScenePopup(PopupType.MoneyStorePopup)]
public sealed partial class MoneyStorePopup : StoreDialog, ISettingPopup
{
    public const int Elements = 7;

    public QMLabel? mGoldLabel;
    public QMLabel? mRebirthPointLabel;
    public QMLabel? mMagicStoneLabel;
    public QMLabel? mMagicPowderLabel;
    public QMLabel?[] mAttributeStone = new QMLabel?[Elements];

    // one formatter a label: each formats only when its balance changed
    private readonly LabelText[] _texts = new LabelText[4 + Elements];

    public override void InitializePopup()
    {
        base.InitializePopup();
        QMLabel?[] labels = [mGoldLabel, mRebirthPointLabel, mMagicStoneLabel, mMagicPowderLabel, .. mAttributeStone];
        for (var i = 0; i < _texts.Length; i++)
        {
            _texts[i] = new LabelText(labels[i]?.GetUILabel());
        }
    }

    public void Setting()
    {
        foreach (var t in _texts)
        {
            t.Invalidate();
        }
        Follow();
    }

    private readonly Listening _wallet = new();

    /// <summary>While open, each label follows its balance.</summary>
    public override void EnablePopup()
    {
        var wallet = (DM ??= DataManager.instance).Wallet;
        _wallet.Stop();
        _wallet.To(wallet.Gold, v => _texts[0].Number(v));
        _wallet.To(wallet.RebirthPoint64, v => _texts[1].Number(v));
        _wallet.To(wallet.Cash, v => _texts[2].Number(v));
        _wallet.To(wallet.MagicPowder, v => _texts[3].Number(v));
        _wallet.To(wallet.AttributeStones, _ => FollowStones());
    }

    public override void DisablePopup() => _wallet.Stop();

    private void Follow()
    {
        _texts[0].Number(DM.sGold);
        _texts[1].Number(DM.sRebirthPoint64);
        _texts[2].Number(DM.sCash);
        _texts[3].Number(DM.sMagicPowderPoint);
        FollowStones();
    }

    private void FollowStones()
    {
        for (var e = 0; e < Elements; e++)
        {
            _texts[4 + e].Number(DM.getAttributeGoods(AttributeGoodsType.Stone, (AttributeType)e));
        }
    }
}
