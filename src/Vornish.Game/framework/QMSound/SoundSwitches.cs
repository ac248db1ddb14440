
namespace QMSound;

/// <summary>
/// The music and effect switches of the player state. Until the player state exists,
/// <see cref="SoundManager.Switches"/> holds a plain pair; the player state then takes over the seat.
/// </summary>
public interface ISoundSwitches
{
    bool mBGMFlag { get; set; }

    bool mSoundFlag { get; set; }
}

public sealed class SoundSwitches : ISoundSwitches
{
    public bool mBGMFlag { get; set; } = true;

    public bool mSoundFlag { get; set; } = true;
}
