using System.Buffers;
using System.Text;
using System.Text.Json;
using QMNetwork;
using Vornish.Engine;
using Vornish.Game.Data;

namespace QMModel;

/// <summary>
/// Builds a JSON POST body that starts with the identity members: "app", "os", the version
/// name and "uuid". Members follow in the order they are added; <see cref="finish"/> closes it.
/// </summary>
public class PostParameter
{
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private bool _finished;

    public StringBuilder m_sb = new();
    public Utf8JsonWriter m_json;

    public PostParameter()
        : this("appVersion")
    {
    }

    protected PostParameter(string versionKey)
    {
        m_json = new Utf8JsonWriter(_buffer, QMUtil.JsonBodyOptions);
        m_json.WriteStartObject();
        addValue("app", "vornishg");
        addValue("os", "and");
        addValue(versionKey, ServerAddresses.AppVersionName);
        addValue("uuid", DataManager.instance.UniqueID ?? "");
    }

    public void addValue(string key, string value) => m_json.WriteString(key, value ?? "");

    public void addValue(string key, int value) => m_json.WriteNumber(key, value);

    /// <summary>Closes the object (once) and returns the whole text.</summary>
    public string finish()
    {
        if (!_finished)
        {
            _finished = true;
            m_json.WriteEndObject();
            m_json.Flush();
            m_sb.Clear().Append(Encoding.UTF8.GetString(_buffer.WrittenSpan));
        }
        return m_sb.ToString();
    }

    /// <summary>Finishes the body and POSTs it as UTF-8 "application/json"; the caller polls the transfer.</summary>
    public virtual HttpTransfer MakeRequest(string URL) => Post(URL, finish());

    /// <summary>The same with more headers (the cloud upload's server token).</summary>
    public HttpTransfer MakeRequest(string URL, IEnumerable<KeyValuePair<string, string>> headers) => Post(URL, finish(), headers);

    protected static HttpTransfer Post(string url, string text, IEnumerable<KeyValuePair<string, string>>? headers = null) =>
        World.Current.Platform.Http.Post(url, new UTF8Encoding(false).GetBytes(text),
            [new("Content-Type", "application/json"), .. headers ?? []]);
}

/// <summary>The same builder with "AppVersion" as its third member; nothing in the game uses it.</summary>
public class QMPostParameter : PostParameter
{
    public string PostData = "";

    public QMPostParameter()
        : base("AppVersion")
    {
    }

    public override HttpTransfer MakeRequest(string URL)
    {
        PostData = finish();
        return Post(URL, PostData);
    }
}
