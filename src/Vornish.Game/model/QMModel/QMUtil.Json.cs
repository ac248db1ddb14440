using System.Text.Encodings.Web;
using System.Text.Json;

namespace QMModel;

/// <summary>The utilities' two JSON readers, both over the game's one reader (<see cref="JsonTree"/>).</summary>
public static partial class QMUtil
{
    /// <summary>
    /// How the game writes the JSON it sends: compact, and non-ASCII text (nicknames) and Base64 as
    /// they are, for the bodies go to a server, not into a page.
    /// </summary>
    internal static readonly JsonWriterOptions JsonBodyOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    /// <summary>
    /// Every property name anywhere in the text with the number or string it holds, in one flat
    /// map; booleans, nulls, objects and arrays add nothing (the members of nested objects do). A
    /// repeated name is an <see cref="ArgumentException"/>, malformed text a
    /// <see cref="System.Text.Json.JsonException"/>.
    /// </summary>
    public static Dictionary<string, object> parseJson(string jsonString) => JsonTree.ReadFlat(jsonString);

    /// <summary>
    /// An object as a map: nested objects are maps, arrays lists, scalars their number or string;
    /// booleans and nulls are skipped. The text must start with an object (else the
    /// <see cref="FormatException"/> "Not start with object"); malformed or truncated text is a
    /// <see cref="System.Text.Json.JsonException"/>, a name repeated within an object an
    /// <see cref="ArgumentException"/>.
    /// </summary>
    public static Dictionary<string, object> ParseJson(string jsonString) =>
        (Dictionary<string, object>)JsonTree.Read(jsonString, JsonTree.PlainObjects, requireObject: true)!;
}
