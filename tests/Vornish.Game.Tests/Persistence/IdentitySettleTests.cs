using Vornish.Game.Data;

namespace Vornish.Game.Tests.Persistence;

/// <summary>
/// Settling which identity to keep from the sign-in's "result": an answer that tells nothing (none
/// read, or the server's own failure) leaves the check pending and the identity as it was.
/// </summary>
public sealed class IdentitySettleTests
{
    private static readonly DeviceIdentity Kept = new("kept-id", "kept-token");
    private static readonly DeviceIdentity Saved = new("saved-id", "saved-token");

    [Theory]
    [InlineData(null, false, "saved-id", "saved-token")]
    [InlineData(-500, false, "saved-id", "saved-token")]
    [InlineData(0, true, "kept-id", "kept-token")]
    [InlineData(-4, true, "kept-id", "saved-token")]
    [InlineData(-1, true, "saved-id", "saved-token")]
    [InlineData(-2, true, "kept-id", "kept-token")]
    public void The_answer_settles_the_identity_or_leaves_it_pending(int? result, bool settled, string id, string token)
    {
        using var w = new PlayerWorld(loadTables: false);
        w.Dm.UniqueID = Saved.UniqueID;
        w.Dm.mServerConfirmToken = Saved.Token;
        w.Dm.PendingIdentityCheck = new IdentityCheck(Kept, Saved);

        Assert.Equal(settled, w.Dm.SettleIdentity(result));
        Assert.Equal(settled, w.Dm.PendingIdentityCheck is null);
        Assert.Equal((id, token), (w.Dm.UniqueID, w.Dm.mServerConfirmToken));
    }
}
