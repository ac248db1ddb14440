namespace Vornish.Engine;

/// <summary>
/// Decodes sound files off the frame, one at a time in the order they were loaded, and hands each
/// result to the main thread through its queue. A sound needed before its result has arrived is
/// taken at once: decoded right there when its turn has not come, else waited for.
/// </summary>
internal sealed class BackgroundDecoder(MainThreadQueue handOver, Func<SoundData, DecodedSound> decode, Action<SoundData> land)
{
    private readonly object _lock = new();
    private readonly Queue<SoundData> _queue = new();
    private bool _working;
    private bool _stopped;

    /// <summary>Sounds loaded and not decoded yet (tests and the start-up measurement read it).</summary>
    public int Waiting
    {
        get
        {
            lock (_lock)
            {
                return _queue.Count(static s => s.Decode == DecodeState.Queued);
            }
        }
    }

    public void Enqueue(SoundData sound)
    {
        lock (_lock)
        {
            if (_stopped)
            {
                return;
            }
            sound.Decode = DecodeState.Queued;
            _queue.Enqueue(sound);
            if (_working)
            {
                return;
            }
            _working = true;
        }
        Task.Run(Work);
    }

    /// <summary>Main thread: the sound's decode is done and landed when this returns.</summary>
    public void Finish(SoundData sound)
    {
        var mine = false;
        lock (_lock)
        {
            if (sound.Decode == DecodeState.Queued)
            {
                // its turn has not come: decode it here rather than wait for those before it
                sound.Decode = DecodeState.Decoding;
                mine = true;
            }
            else
            {
                while (sound.Decode == DecodeState.Decoding)
                {
                    Monitor.Wait(_lock);
                }
            }
        }
        if (mine)
        {
            var result = decode(sound);
            lock (_lock)
            {
                sound.Result = result;
                sound.Decode = DecodeState.Decoded;
            }
        }
        land(sound);
    }

    /// <summary>Drops what is still waiting; a decode under way finishes and is never landed.</summary>
    public void Stop()
    {
        lock (_lock)
        {
            _stopped = true;
            _queue.Clear();
        }
    }

    private void Work()
    {
        while (true)
        {
            SoundData sound;
            lock (_lock)
            {
                if (_queue.Count == 0 || _stopped)
                {
                    _working = false;
                    return;
                }
                sound = _queue.Dequeue();
                // taken by the main thread meanwhile, or unloaded
                if (sound.Decode != DecodeState.Queued || sound.Unloaded)
                {
                    continue;
                }
                sound.Decode = DecodeState.Decoding;
            }
            var result = decode(sound);
            lock (_lock)
            {
                sound.Result = result;
                sound.Decode = DecodeState.Decoded;
                Monitor.PulseAll(_lock);
            }
            handOver.Post(() => land(sound));
        }
    }
}

internal enum DecodeState
{
    /// <summary>Decoded and taken into the system (or never to be: missing).</summary>
    None,
    Queued,
    Decoding,

    /// <summary>Decoded, waiting to be taken on the main thread.</summary>
    Decoded,
}

/// <summary>What a decode gave: the clip, or the warning to log once on the main thread.</summary>
internal readonly record struct DecodedSound(AudioClip? Clip, string? Warning);
