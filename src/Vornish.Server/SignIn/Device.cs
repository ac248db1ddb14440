namespace Vornish.Server.SignIn;

/// <summary>One registered game install, as the server remembers it.</summary>
internal sealed record Device(string Uuid, string? CloudId, string? Country, bool TokenIssued, string? Nick);
