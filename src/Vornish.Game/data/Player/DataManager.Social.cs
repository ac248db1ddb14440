using QMDefine;
using QMModel;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// The nickname, the notice banner's queue, the chat announcements and the operator reports of the
/// player state. The nickname and the queue live in <see cref="Features.Social.Social"/>; these members pass to it.
/// </summary>
public partial class DataManager
{
    /// <summary>The nickname; its rules (a rename and its answer) are the social feature's.</summary>
    public string mNickName { get => Social.NickName.Value; set => Social.NickName.Value = value; }

    /// <summary>The notice banner's queue; the first entry is the one on show.</summary>
    public List<NotiPoolObject> vNotiPoolList { get => Social.Notices.Value; set => Social.Notices.Value = value; }

    /// <summary>Announcements are queued while at most this many entries wait (the one on show included).</summary>
    public const int NotiPoolAnnouncementLimit = Vornish.Game.Features.Social.Social.NoticeAnnouncementLimit;

    /// <summary>The whole queue, notices included, never holds more than this.</summary>
    public const int NotiPoolMaxCount = Vornish.Game.Features.Social.Social.NoticeMaxCount;

    /// <summary>
    /// Queues a banner entry: a notice while the queue has room, an announcement while at most ten
    /// wait. The banner starts at once when it is idle and this is the only entry.
    /// </summary>
    public void StartNoti(string NickName, NotiPositionType type, int weaponIndex)
    {
        if (Social.Enqueue(NickName, type, weaponIndex, mNotiState == NotiState.None))
        {
            NotiStart();
        }
    }

    /// <summary>Begins showing the first queued entry; the HUD's banner step animates it and starts the next.</summary>
    public void NotiStart()
    {
        if (vNotiPoolList.Count == 0)
        {
            return;
        }
        mNotiPlayTime = 0;
        mNotiState = NotiState.Scale;
        GM?.ShowNotice(vNotiPoolList[0]);
    }

    /// <summary>Announces a six-star weapon template on the country chat; no caller in the game.</summary>
    public void SendNotiMessage(int index)
    {
        if (mWeaponData is not { } weapons || weapons.GetCount() == 0)
        {
            return;
        }
        var info = weapons.GetWeaponInfo(index);
        if (info.mGrade != Grade.Star6)
        {
            return;
        }
        WorldServices.Get<IOutsideServices>().Broadcast(NotiPositionType.Gamble, info.mIndex);
    }

    /// <summary>
    /// The support message of the settings: the e-mail and the message, with the stored save attached.
    /// <paramref name="notSent"/> runs when the support service could not be reached or refused it.
    /// </summary>
    public void sendVOC(string email, string message, Action? notSent = null)
    {
        var slack = WorldServices.Get<IOutsideServices>().NewReports();
        slack.addParam("email", email);
        if (slack.SupportRequest(message, StoredSaveBytes()) is { } transfer && notSent is not null)
        {
            transfer.WhenDone(() =>
            {
                if (!transfer.Succeeded)
                {
                    notSent();
                }
            });
        }
    }

    /// <summary>The top-item report of a gamble, mix or forge: the weapon's name in the current language.</summary>
    public void sendGetSuperItem(string Name, string type, int index, string WeaponName, int usingCost)
    {
        WorldServices.Get<IOutsideServices>().NewReports().TopItem(Name, type, index, WeaponName, usingCost);
    }

    // The enciphered save as stored, not deciphered; nothing when there is none or it is not Base64.
    private byte[] StoredSaveBytes()
    {
        var stored = World.Platform.Preferences.GetString(SaveDataKey);
        if (stored.Length == 0)
        {
            return [];
        }
        var bytes = new byte[stored.Length * 3 / 4 + 3];
        return Convert.TryFromBase64String(stored, bytes, out var n) ? bytes[..n] : [];
    }
}
