namespace Vornish.Server.SignIn;

/// <summary>
/// One registered game install, as the server remembers it. <see cref="TokenConfirmed"/>: the device has
/// presented its token at least once, so the token surely reached it. <see cref="CloudId"/>: the cloud
/// account of the game-services player the device last proved through the server-token exchange.
/// </summary>
internal sealed record Device(string Uuid, string? CloudId, string? Country, bool TokenIssued, bool TokenConfirmed, string? Nick);
