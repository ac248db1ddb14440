using QMDefine;

namespace QMData;

/// <summary>Every text of the game: a key and its text in the five languages.</summary>
public class TextData : QMDataFile
{
    public const string TableName = "Text";
    public const int LanguageCount = 5;

    public Dictionary<QMCountryCode, Dictionary<string, string>> mData = [];

    public TextData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        if (mData.Count == 0)
        {
            for (var language = 0; language < LanguageCount; language++)
            {
                mData[(QMCountryCode)language] = new Dictionary<string, string>(ExpectedRows, StringComparer.Ordinal);
            }
        }
        _ = getInt();
        var key = getString();
        for (var language = 0; language < LanguageCount; language++)
        {
            AddUnique(mData[(QMCountryCode)language], key, getString());
        }
    }

    /// <summary>The texts of a language; none for a table without rows.</summary>
    public Dictionary<string, string> GetData(QMCountryCode language) =>
        mData.TryGetValue(language, out var texts) ? texts : [];

    /// <summary>The key's text in the current language (<see cref="TableContext.CountryCode"/>); the key itself when missing.</summary>
    public string GetText(string key) => GetText(key, TableContext.CountryCode());

    public string GetText(string key, QMCountryCode language) =>
        mData.TryGetValue(language, out var texts) && texts.TryGetValue(key, out var text) ? text : key;
}
