namespace Vornish.Server.SignIn;

/// <summary>
/// Who may act for a uuid: the device that holds its confirm token. Uuids are not secret (the ranking
/// lists show them), so every call that changes or hands out a player's data asks for the token too.
/// </summary>
internal sealed class Accounts(DeviceStore devices, ConfirmTokens tokens)
{
    public DeviceStore Devices => devices;

    public ConfirmTokens Tokens => tokens;

    /// <summary>
    /// The device when the uuid is registered, its token was issued and the presented one matches. Such a
    /// call proves the token reached the device, which confirms it for the sign-in.
    /// </summary>
    public async Task<Device?> AuthenticateAsync(string? uuid, string? token)
    {
        if (!Http.Input.IsUuid(uuid))
        {
            return null;
        }

        var device = devices.Find(uuid!);
        if (device is not { TokenIssued: true } || !tokens.Matches(device.Uuid, token))
        {
            return null;
        }

        if (!device.TokenConfirmed)
        {
            await devices.ConfirmTokenAsync(device.Uuid);
            device = device with { TokenConfirmed = true };
        }

        return device;
    }

    /// <summary>The uuid when the token is its confirm token (a keyed hash, so no lookup is needed); otherwise null.</summary>
    public string? Proven(string? uuid, string? token) => Http.Input.IsUuid(uuid) && tokens.Matches(uuid!, token) ? uuid : null;
}
