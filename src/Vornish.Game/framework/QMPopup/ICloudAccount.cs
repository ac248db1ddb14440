using QMModel;
using Vornish.Engine;

namespace QMPopup;

/// <summary>
/// The player's sign-in and cloud copy of the save, as the settings page shows and uses them (the
/// connection implements it). The running world's services give it.
/// </summary>
public interface ICloudAccount : IWorldService
{
    /// <summary>The cloud id while signed in to the game services, else "".</summary>
    string AccessId { get; }

    /// <summary>The player is signed in.</summary>
    bool SignedIn { get; }

    /// <summary>Starts a sign-in.</summary>
    void SignIn();

    /// <summary>The stored save's bytes to upload; none when there is none or it cannot be read.</summary>
    byte[]? StoredSave(Preferences prefs);

    /// <summary>Where the answer of the next upload goes.</summary>
    void SaveResultTo(Action<CloudResultCode> result);

    /// <summary>Uploads the save; the answer comes to the callback given last.</summary>
    void Save(byte[] data);

    /// <summary>Where the answer of the next download goes.</summary>
    void LoadResultTo(Action<CloudResultCode, byte[]?> result);

    /// <summary>Downloads the cloud copy; the answer comes to the callback given last.</summary>
    void Load();
}
