using QMDefine;
using QMModel;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;

namespace QMNetwork;

/// <summary>
/// Asks whether an automatic reward waits ("sign/hasautoreward") and shows the today-reward button. The
/// server tells only the device itself, so the body carries the confirm token as the fetch does.
/// </summary>
public class Web_AutoReward : NetworkBase
{
    public NetworkCallBack? callback;
    public int nScore;
    public string couponText = "";

    public Web_AutoReward(NetworkCallBack? del) => callback = del;

    public override string GetURL() => NetworkManager.DefaultURL + "sign/hasautoreward";

    public override string Request() => DeviceBody();

    /// <summary>The body both automatic-reward requests send: the app, the device's id and its confirm token.</summary>
    internal static string DeviceBody() => RequestJson.Write(w =>
    {
        w.WriteString("app", "vornishg");
        w.WriteString("os", "and");
        w.WriteNumber("AppVersion", Common.Version);
        w.WriteString("uuid", DataManager.instance.UniqueID);
        w.WriteString("token", DataManager.instance.mServerConfirmToken ?? "");
    });

    public override void Receive(int nResultCode, string strResult, string strError)
    {
        if (nResultCode == -1 || QMJson.ParseJson(strResult) is not { } json)
        {
            return;
        }
        // the HUD's today-reward button follows the flag
        var dm = DataManager.instance;
        if (RequestJson.TryInt(json, "hasReward", out var has) && has == 1)
        {
            dm.mTodayRewardFlag = true;
            dm.mCouponPopupTodayRewardUseFlag = true;
        }
        else
        {
            dm.mTodayRewardFlag = false;
        }
    }
}

/// <summary>Fetches the automatic rewards ("sign/autoreward") and redeems each code as a coupon.</summary>
public class Web_GetAutoReward : NetworkBase
{
    public NetworkCallBack? callback;
    public int nScore;
    public string couponText = "";

    public Web_GetAutoReward(NetworkCallBack? del) => callback = del;

    public override string GetURL() => NetworkManager.DefaultURL + "sign/autoreward";

    public override string Request() => Web_AutoReward.DeviceBody();

    public override void Receive(int nResultCode, string strResult, string strError)
    {
        if (nResultCode == -1)
        {
            // the rewards still wait at the server: their button comes back (the HUD follows the
            // flag), so that they can be asked for again once the server answers
            DataManager.instance.mTodayRewardFlag = true;
            PopupManager.instance.CreateTextPopup(TextManager.GetText("Common_NetworkError"), false, PopupAddType.Overlap);
            return;
        }
        if (QMJson.ParseJson(strResult)?.GetList("rewards") is not { } rewards)
        {
            return;
        }
        Web_Coupon.RedeemAutomatic(rewards.Select(static code => code switch
        {
            string s => s,
            int or long => Convert.ToString(code, System.Globalization.CultureInfo.InvariantCulture),
            _ => null,
        }).OfType<string>());
    }
}
