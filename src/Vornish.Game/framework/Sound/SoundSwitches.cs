namespace QMSound;

/// <summary>
/// The music and effect switches of the player state. The player state is not built yet, so
/// <see cref="SoundManager.Switches"/> holds a plain pair until it takes over the seat.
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
