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
    public Device? Authenticate(string? uuid, string? token)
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
            devices.ConfirmToken(device.Uuid);
            device = device with { TokenConfirmed = true };
        }

        return device;
    }
}
