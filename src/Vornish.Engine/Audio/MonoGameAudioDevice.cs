/*
 * Plays decoded clips through MonoGame. TryCreate starts the audio system and gives the only way
 * to get a device; CreateSound then copies a clip's samples into a sound effect, whose CreateVoice
 * makes separately controlled instances. Sounds and voices own their MonoGame objects, so their
 * holder must dispose each one.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;

namespace Vornish.Engine;

/// <summary>The loudspeakers through MonoGame: one sound effect per clip, one instance per voice.</summary>
public sealed class MonoGameAudioDevice : IAudioDevice
{
    private MonoGameAudioDevice()
    {
    }

    public string Name => "MonoGame";

    /// <summary>The device, or null (logged) when the machine has no usable audio output.</summary>
    public static MonoGameAudioDevice? TryCreate()
    {
        try
        {
            // Starting audio here makes a missing output or native library show up now, where it
            // becomes null, not at the first sound. Exceptions outside the filter still reach the
            // caller.
            SoundEffect.Initialize();
            return new MonoGameAudioDevice();
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException or EntryPointNotFoundException)
        {
            Log.Info($"no audio device ({e.GetType().Name}: {e.Message}); sound is silent");
            return null;
        }
    }

    public IDeviceSound CreateSound(AudioClip clip)
    {
        var bytes = MemoryMarshal.AsBytes(clip.Samples.AsSpan()).ToArray();
        // The effect takes 16-bit little-endian PCM, so a big-endian machine must swap each byte
        // pair: 12 34 becomes 34 12.
        if (!BitConverter.IsLittleEndian)
        {
            for (var i = 0; i + 1 < bytes.Length; i += 2)
            {
                (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
            }
        }
        var effect = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        return new Sound(effect);
    }

    public void Dispose()
    {
    }

    private sealed class Sound(SoundEffect effect) : IDeviceSound
    {
        public IDeviceVoice CreateVoice(bool looped)
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = looped;
            return new Voice(instance);
        }

        public void Dispose() => effect.Dispose();
    }

    private sealed class Voice(SoundEffectInstance instance) : IDeviceVoice
    {
        public float Volume
        {
            set => instance.Volume = Math.Clamp(value, 0f, 1f);
        }

        // MonoGame's pitch is in octaves
        public float Rate
        {
            // Rate 2 gives pitch 1, 1 gives 0 and 0.5 gives -1; rates beyond these stay at one
            // octave. The 0.01 floor keeps the logarithm finite at zero or below.
            set => instance.Pitch = Math.Clamp(MathF.Log2(Math.Max(value, 0.01f)), -1f, 1f);
        }

        public void Play()
        {
            // A voice already playing is left alone, so a repeated call does not restart it.
            if (instance.State == SoundState.Paused)
            {
                instance.Resume();
            }
            else if (instance.State == SoundState.Stopped)
            {
                instance.Play();
            }
        }

        public void Pause()
        {
            if (instance.State == SoundState.Playing)
            {
                instance.Pause();
            }
        }

        public void Stop() => instance.Stop(immediate: true);

        public void Dispose() => instance.Dispose();
    }
}
