using System.Buffers;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using QMModel;
using QMNetwork;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Model;

/// <summary>
/// Composes the operator reports: a few lines about the player and the event, sent as a chat-webhook
/// message (top items, events) or, with the player's save, as a support request. Fire-and-forget:
/// nothing waits for, reads or retries an answer. Every value a player can write (nickname, e-mail,
/// message, parameters) is escaped for the chat service's own markup, so that a name cannot mention a
/// whole channel or pose as a link; the JSON writer escapes the rest. No report carries a credential:
/// the game's own server is shown the device's uuid and confirm token in two headers beside the message
/// (it takes reports from signed-in devices only), and an outside address never gets them.
/// </summary>
public class Slack : IOperatorReports
{
    public enum Channel
    {
        VOC = 0,
        Log = 1,
        Abusing = 2,
        Server = 3,
    }

    public const string AppCode = "vornishg";

    /// <summary>Extra lines put at the head of every report of this object, in the order added.</summary>
    public OrderedDictionary<string, string> m_param = [];

    public string VOCUrl;
    public string LOGUrl;
    public string ABUSINGUrl;
    public string serverURL;

    public Slack()
    {
        VOCUrl = ReportAddresses.VOCUrl;
        LOGUrl = ReportAddresses.LOGUrl;
        ABUSINGUrl = ReportAddresses.ABUSINGUrl;
        serverURL = ReportAddresses.ServerUrl;
    }

    /// <summary>A parameter line; a key already added keeps its first value.</summary>
    public void addParam(string key, string value) => m_param.TryAdd(key ?? "", value ?? "");

    /// <summary>A generic report on a channel; no caller. A channel without an address sends nothing.</summary>
    public void Push(Channel channel, string Message)
    {
        var url = channel switch
        {
            Channel.VOC => VOCUrl,
            Channel.Log => LOGUrl,
            Channel.Server => serverURL,
            _ => "",
        };
        if (url.Length == 0 || Skipped())
        {
            return;
        }
        var text = new Report(this).Stage().PlayTime().AppVersion().Os().Gems().Ads().AdGems().Uuid().NickIfSet().Country().Clock().Text;
        PostJson(url, WebhookMessage(AppCode + " " + channel, text, Message, rootText: null, second: false));
    }

    /// <summary>
    /// A support request: the report and the message, with the player's save attached. The transfer is
    /// handed back for the one caller that tells the player when the message did not arrive; null when
    /// nothing was sent.
    /// </summary>
    public HttpTransfer? PushVoc(Channel channel, string Message, byte[] data)
    {
        var url = ReportAddresses.SupportUrl;
        if (url.Length == 0 || Skipped())
        {
            return null;
        }
        var text = new Report(this).PlayTime().AppVersion().Version().Os().Gems().Ads().AdGems().Uuid().NickIfSet().Country().Clock().Text;
        var json = WebhookMessage(AppCode + " " + channel, text, Message, rootText: null, second: false);

        using var form = new MultipartFormDataContent();
        form.Add(new StringContent(json, new UTF8Encoding(false)), "json");
        var save = new ByteArrayContent(data ?? []);
        save.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        form.Add(save, "data", "data.dat");
        var body = form.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        return World.Current.Platform.Http.Post(url, body, Headers(url, form.Headers.ContentType!.ToString()));
    }

    HttpTransfer? IOperatorReports.SupportRequest(string message, byte[] save) => PushVoc(Channel.VOC, message, save);

    /// <summary>A top-item report, to its own webhook; <paramref name="channel"/> is not used.</summary>
    public void PushGetItem(Channel channel, string Name, string type, int Itemindex, string ItemName, int usingCost)
    {
        var url = ReportAddresses.GetItemUrl;
        if (url.Length == 0 || Skipped())
        {
            return;
        }
        var text = new Report(this).PlayTime().AppVersion().Version().Os().Gems().Consumed(usingCost).Ads().AdGems().Uuid().Country()
            .Nick(Name).Line("Type", type).Line("ItemIndex", Itemindex).Line("ItemName", ItemName).Clock().Text;
        PostJson(url, WebhookMessage(AppCode + " Gamble", text, title: null, rootText: DataManager.instance.UniqueID, second: true));
    }

    void IOperatorReports.TopItem(string name, string type, int itemIndex, string itemNameKey, int usingCost) =>
        PushGetItem(Channel.VOC, name, type, itemIndex, QMTextLanguage.TextManager.GetText(itemNameKey), usingCost);

    /// <summary>An event report (a hero-job package delivered, for example); <paramref name="locale"/> is the event's text.</summary>
    public void LogPush(string locale)
    {
        var url = ABUSINGUrl;
        if (url.Length == 0 || Skipped())
        {
            return;
        }
        var text = new Report(this).Line("Type", locale).PlayTime().AppVersion().Version().Os().Gems().Ads().AdGems().Uuid().NickIfSet().Country().Clock().Text;
        PostJson(url, WebhookMessage(AppCode + " " + locale, text, title: null, rootText: DataManager.instance.UniqueID, second: true));
    }

    /// <summary>A player of the mainland-China build without a cloud account sends no report.</summary>
    private static bool Skipped() => CloudSaveManager.GetAccessId().Length == 0 && DataManager.instance.mCountryCode == "CN";

    /// <summary>The chat service's markup escapes: "&amp;", "&lt;" and "&gt;" are what start its mentions and links.</summary>
    public static string EscapeMarkup(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }
        return value.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);
    }

    /// <summary>The webhook message: "username", "attachments" (the report, and an empty second one for some), then "text".</summary>
    internal static string WebhookMessage(string username, string text, string? title, string? rootText, bool second)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, QMUtil.JsonBodyOptions))
        {
            w.WriteStartObject();
            w.WriteString("username", username);
            w.WriteStartArray("attachments");
            w.WriteStartObject();
            w.WriteString("fallback", username);
            w.WriteString("text", text);
            if (title is not null)
            {
                w.WriteString("title", EscapeMarkup(title));
            }
            w.WriteStartArray("mrkdwn_in");
            w.WriteStringValue("text");
            w.WriteEndArray();
            w.WriteEndObject();
            if (second)
            {
                w.WriteStartObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (rootText is not null)
            {
                w.WriteString("text", EscapeMarkup(rootText));
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void PostJson(string url, string json) =>
        World.Current.Platform.Http.Post(url, new UTF8Encoding(false).GetBytes(json), Headers(url, "application/json; charset=utf-8"));

    // The content type, and for the game's own server the device's proof.
    private static List<KeyValuePair<string, string>> Headers(string url, string contentType)
    {
        List<KeyValuePair<string, string>> headers = [new("Content-Type", contentType)];
        if (ReportAddresses.IsOwnServer(url))
        {
            var dm = DataManager.instance;
            headers.Add(new(ReportAddresses.UuidHeader, dm.UniqueID ?? ""));
            headers.Add(new(ReportAddresses.TokenHeader, dm.mServerConfirmToken ?? ""));
        }
        return headers;
    }

    /// <summary>The lines of one report, each "`[name]` : value" and a line feed, values escaped.</summary>
    private sealed class Report
    {
        private readonly StringBuilder _sb = new();
        private readonly DataManager _dm = DataManager.instance;

        public Report(Slack slack)
        {
            foreach (var (key, value) in slack.m_param)
            {
                Line(key, value);
            }
        }

        public string Text => _sb.ToString();

        public Report Line(string name, object? value)
        {
            _sb.Append("`[").Append(EscapeMarkup(name)).Append("]` : ").Append(EscapeMarkup(Convert.ToString(value, CultureInfo.InvariantCulture))).Append('\n');
            return this;
        }

        public Report Stage() => Line("Stage", 0);

        public Report PlayTime()
        {
            var t = _dm.sTotalPlayLongTime;
            _sb.Append("`[PlayTime]` : ").Append((t / 60).ToString(CultureInfo.InvariantCulture)).Append(':').Append((t % 60).ToString(CultureInfo.InvariantCulture)).Append('\n');
            return this;
        }

        public Report AppVersion() => Line("AppVersion", ServerAddresses.AppVersionName);

        public Report Version() => Line("Version", QMDefine.Common.Version);

        public Report Os() => Line("os", QMDefine.Common.DeviceOS);

        public Report Gems()
        {
            _sb.Append(string.Format(CultureInfo.InvariantCulture, "`[Gem]` : `N` : {0}, `U` : {1}, `G` : {2}, `B` : {3} \n",
                _dm.sCash, _dm.sUseTotalMagicStone, _dm.sGetTotalMagicStone, _dm.sBuyTotalMagicStone));
            return this;
        }

        public Report Consumed(int usingCost) => Line("Consumed Gem", usingCost);

        public Report Ads()
        {
            _sb.Append(string.Format(CultureInfo.InvariantCulture, "`[AD]` : `MS` : {0}/{1}, `GB` : {2}/{3}, `GD` : {4}/{5}, `HM` : {6}/{7} \n",
                _dm.FreeMagicStoneICount, _dm.FreeMagicStoneVCount, _dm.FreeGambleICount, _dm.FreeGambleVCount,
                _dm.FreeGoldICount, _dm.FreeGoldVCount, _dm.FreeHammerICount, _dm.FreeHammerVCount));
            return this;
        }

        public Report AdGems() => Line("Get AD Gem", _dm.GetADCash);

        public Report Uuid() => Line("UUID", _dm.UniqueID);

        public Report Nick(string name) => Line("NickName", name);

        public Report NickIfSet() => string.IsNullOrEmpty(_dm.mNickName) ? this : Nick(_dm.mNickName);

        public Report Country() => Line("Country", _dm.mCountryCode);

        public Report Clock() => Line("QMTime", QMTime.Time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
    }
}
