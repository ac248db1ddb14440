using Vornish.Engine;

namespace QMSound;

/// <summary>
/// The older way to play one clip through a few engine audio sources in turn. The game plays
/// everything through <see cref="SoundManager"/>; this stays for completeness.
/// </summary>
public sealed class SoundObject : Component
{
    public AudioSource[] mSourceList = [];

    public int mNowPlayIndex;

    public bool mInitFlag;

    /// <summary>Adds <paramref name="Count"/> sources on this object, each holding the clip "Sound/" + <paramref name="AudioPath"/>.</summary>
    public void Init(string AudioPath, int Count)
    {
        var sources = new AudioSource[Math.Max(0, Count)];
        for (var i = 0; i < sources.Length; i++)
        {
            sources[i] = AddComponent<AudioSource>();
            sources[i].Load(AudioPath);
        }
        mSourceList = sources;
        mNowPlayIndex = 0;
        mInitFlag = true;
    }

    /// <summary>Plays on the next source in turn (the first play uses source 1, or 0 when there is one).</summary>
    public void Play(bool loop, float volume, float pitch)
    {
        if (!mInitFlag || mSourceList.Length == 0)
        {
            return;
        }
        mNowPlayIndex++;
        if (mNowPlayIndex >= mSourceList.Length)
        {
            mNowPlayIndex = 0;
        }
        var s = mSourceList[mNowPlayIndex];
        s.Loop = loop;
        s.Volume = volume;
        s.Pitch = pitch;
        s.Play();
    }

    public void Stop() => Current()?.Stop();

    public void Volume(float volume)
    {
        if (Current() is { } s)
        {
            s.Volume = volume;
        }
    }

    public float getVolume() => Current()?.Volume ?? 0f;

    public void AllStop()
    {
        foreach (var s in mSourceList)
        {
            s.Stop();
        }
    }

    public void StartTimeSetting(float startTime)
    {
        foreach (var s in mSourceList)
        {
            s.Time = startTime;
        }
    }

    private AudioSource? Current() => mNowPlayIndex >= 0 && mNowPlayIndex < mSourceList.Length ? mSourceList[mNowPlayIndex] : null;
}
