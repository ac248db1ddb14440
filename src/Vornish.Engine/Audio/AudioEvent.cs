namespace Vornish.Engine;

public enum AudioEventKind
{
    EffectPlayed,
    EffectStolen,
    EffectVolume,
    EffectsPaused,
    MusicPlayed,
    MusicPaused,
    MusicRewound,
    MusicVolume,
}

/// <summary>What the audio system did; tests and tools listen to <see cref="AudioSystem.Observed"/>.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string FileName, int Id, float Volume);
