namespace Vornish.Server.Http;

/// <summary>
/// Shapes of the identifiers the game sends. Values outside them are refused before they reach the
/// database, so a stray quote or a megabyte of text never becomes a row.
/// </summary>
internal static class Input
{
    public const int MaxUuidLength = 64;
    public const int MaxCouponLength = 64;

    /// <summary>A device id: letters, digits, '-' and '_' (the ids this server issues are hyphenated GUIDs).</summary>
    public static bool IsUuid(string? value) =>
        value is { Length: > 0 and <= MaxUuidLength } && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>A cloud access id: 40 lowercase hexadecimal characters.</summary>
    public static bool IsAccessId(string? value) =>
        value is { Length: 40 } && value.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    /// <summary>A country code as the platform reports it ("KR", "US", "zh-TW" ...).</summary>
    public static bool IsCountry(string? value) =>
        value is { Length: > 0 and <= 16 } && value.All(c => char.IsAsciiLetter(c) || c is '-' or '_');
}
