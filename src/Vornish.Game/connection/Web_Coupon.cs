using QMDefine;
using QMModel;
using QMPopup;
using QMTextLanguage;

namespace QMNetwork;

/// <summary>
/// Stand-in until the coupon grant lands: redeems one code at "sign/coupon" with the request it
/// will keep; the reply only releases the touch block (a transport failure shows the network error).
/// </summary>
public class Web_Coupon : NetworkBase
{
    public NetworkCallBack? callback;
    public int nScore;
    public string couponText = "";
    public bool mTodayRewardFlag;

    public Web_Coupon(NetworkCallBack? del) => callback = del;

    public override string GetURL() => NetworkManager.DefaultURL + "sign/coupon";

    public override string Request() => RequestJson.Write(w =>
    {
        w.WriteString("app", "vornishg");
        w.WriteString("os", "and");
        w.WriteNumber("AppVersion", Common.Version);
        w.WriteString("uuid", Util.GetUniqueID());
        w.WriteString("CouponCode", couponText ?? "");
        w.WriteString("token", DataManager.instance.mServerConfirmToken ?? "");
    });

    public override void Receive(int nResultCode, string strResult, string strError)
    {
        if (nResultCode == -1)
        {
            PopupManager.instance.CreateTextPopup(TextManager.GetText("Common_NetworkError"), false, PopupAddType.Overlap);
            return;
        }
        DataManager.instance.TouchBlock(false, false);
    }
}
