namespace Vornish.Server.SignIn;

/// <summary>
/// One registered game install, as the server remembers it. <see cref="TokenConfirmed"/>: the device has
/// presented its token at least once, so the token surely reached it. <see cref="TokenGeneration"/>: which
/// of the device's tokens is its own now (a token handed out again before it came back replaces the one
/// before). <see cref="TokenIssuedAt"/>: when the first token was handed out (Unix seconds; null in files
/// from before it was kept). <see cref="CloudId"/>: the cloud account of the game-services player the
/// device last proved through the server-token exchange.
/// </summary>
internal sealed record Device(
    string Uuid,
    string? CloudId,
    string? Country,
    bool TokenIssued,
    bool TokenConfirmed,
    string? Nick,
    long TokenGeneration = 0,
    long? TokenIssuedAt = null,
    long CreatedAt = 0);
