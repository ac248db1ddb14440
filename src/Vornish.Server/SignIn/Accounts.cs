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
    public async Task<Device?> AuthenticateAsync(string? uuid, string? token) =>
        Http.Input.IsUuid(uuid) ? await AuthenticateAsync(await devices.FindAsync(uuid!), token) : null;

    /// <summary>The same for a device the caller has looked up already (null when none is registered).</summary>
    public async Task<Device?> AuthenticateAsync(Device? device, string? token)
    {
        if (device is not { TokenIssued: true } || !Holds(device, token))
        {
            return null;
        }

        if (!device.TokenConfirmed)
        {
            // unless the token was handed out anew meanwhile, to a sign-in that came first
            if (!await devices.ConfirmTokenAsync(device.Uuid, device.TokenGeneration))
            {
                return null;
            }

            device = device with { TokenConfirmed = true };
        }

        return device;
    }

    /// <summary>Whether the token is the device's own now.</summary>
    public bool Holds(Device device, string? token) => tokens.Matches(device.Uuid, device.TokenGeneration, token);

    /// <summary>The device's token now, of the current key.</summary>
    public string TokenOf(Device device) => tokens.For(device.Uuid, device.TokenGeneration);
}
