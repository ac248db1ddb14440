namespace Vornish.Engine;

/// <summary>
/// A loudspeaker for <see cref="AudioSystem"/>. The system keeps all playing state itself and only
/// mirrors it here, so a world without a device behaves exactly like one with it.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>Uploads a decoded sound; may throw, in which case that sound stays silent.</summary>
    IDeviceSound CreateSound(AudioClip clip);
}

/// <summary>A sound held by the device.</summary>
public interface IDeviceSound : IDisposable
{
    /// <summary>A voice of this sound, stopped; <paramref name="looped"/> cannot change later.</summary>
    IDeviceVoice CreateVoice(bool looped);
}

/// <summary>One voice of a device sound.</summary>
public interface IDeviceVoice : IDisposable
{
    /// <summary>0 to 1.</summary>
    float Volume { set; }

    /// <summary>Playback rate, 1 = as recorded.</summary>
    float Rate { set; }

    /// <summary>Plays from the start, or from where it was paused.</summary>
    void Play();

    void Pause();

    /// <summary>Stops and forgets the position.</summary>
    void Stop();
}
