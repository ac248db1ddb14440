using System.Buffers.Binary;
using Vornish.Engine;

namespace Vornish.Engine.Tests.Audio;

/// <summary>Small sound files made in memory, and a content folder to put them in.</summary>
internal static class AudioFixtures
{
    /// <summary>0.2 s of Ogg Vorbis, 8000 Hz stereo: 440 Hz on the left, 660 Hz on the right.</summary>
    public static byte[] StereoOgg => Convert.FromBase64String(
        "T2dnUwACAAAAAAAAAAAJAAAAAAAAAHqazAIBHgF2b3JiaXMAAAAAAkAfAAAAAAAA4C4AAAAAAACZAU9nZ1MAAAAAAAAAAAAACQAA" +
        "AAEAAAB19yxKDET/////////////GwN2b3JiaXM0AAAAWGlwaC5PcmcgbGliVm9yYmlzIEkgMjAyMDA3MDQgKFJlZHVjaW5nIEVu" +
        "dmlyb25tZW50KQAAAAABBXZvcmJpcxFCQ1YBAAABAAxSFCElGVNKYwiVUlIpBR1jUFtHHWPUOUYhZBBTiEkZpXtPKpVYSsgRUlgp" +
        "RR1TTFNJlVKWKUUdYxRTSCFT1jFloXMUS4ZJCSVsTa50FkvomWOWMUYdY85aSp1j1jFFHWNSUkmhcxg6ZiVkFDpGxehifDA6laJC" +
        "KL7H3lLpLYWKW4q91xpT6y2EGEtpwQhhc+211dxKasUYY4wxxsXiUyiC0JBVAAABAABABAFCQ1YBAAoAAMJQDEVRgNCQVQBABgCA" +
        "ABRFcRTHcRxHkiTLAkJDVgEAQAAAAgAAKI7hKJIjSZJkWZZlWZameZaouaov+64u667t6roOhIasBADIAAAYJJpUzEGJhEgMKeYo" +
        "CCGEEEIIzYAFlZOWUwaiUgxSrgxYyiBHvVLgKaQg9g6CCp2jGEQLusYWa3A5CCGED0IQGrJCAAjNADBIDiBpGiBpGgAAAAAAAABI" +
        "ngdonghonggAAAAAAAAAkucBmigCmugBAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAAAAAAAAAAAAACB5HuCZJuCJIgAAAAAAAABopgh4ogqIqgoAAAAAAAAAmmgComoCoqoCAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAACB5HuCJIuCJJgAAAAAAAABoogiIqgqIpgoA" +
        "AAAAAAAAmmgCoqoCnioCAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAIAAAIcAAACLAQCg1ZEQDECQAYHMeyAADAkSxNAwAAR5I0DQAALE3zPAAAsDTN" +
        "8wAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAABAAADDgAAASY" +
        "UAYKDVkJAEQBABgMRdMAlgWwLICmATQN4HkA0QOYJgAQAABQ4AAAEGCDpsTiAIWGrAQAogAADIoiSZrledA0TfM8aJqmeSI8z/NE" +
        "EZ7neaIIUfQ804Qoep5pwjRF0TSBKJqmAACAAgcAgAAbNCUWByg0ZCUAEBIAYFAUy/I8UfQ8UzRNVYWmeZ4oiqJpqqrqQtM8TxRF" +
        "0TRV1VXheaJomqJomqrquvA8UTRNUVRNVXVdiKIomqZpqqrqui5EURRN0zRV1XVlGaZpmqpqmqrqurIMTNFUTVNVXVeWgSiaoqm6" +
        "rizbMhBF0TRNVZVdWQamaZqq6rqybNsA01RV15Vl2Qaoqqq6rmzbNkBVVdV1ZdmWAarqurJs27YNwHVdV5ZtWwAAwIEDAECAEXSS" +
        "UWURNppw4QEoNGRFABAFAAAYw5RiShnGKJQWSsOYlJJCqKik1FJKlZSUWiqlgpJSSqVkklpKLbUKQgkhlVJBKKWkUgoAADtwAAA7" +
        "sBAKDVkJAOQBAACEKOUchBBKKRlzDkIIpYSMOQchhFJK5yCEEEIppXMQQuiglNI5CKGUUkoJIYQQSkklhRBCKaWklEoJoZQSUiml" +
        "lBJCKSmVUkIIpZQCAIAKHAAAAmwU2ZxgJKjQkJUAQCoAgMFxNEvTNM3zRFGzLE3zPE3zRNPULEvTPE3TRNF0eZ7neaLniaJp8jzP" +
        "80RPFEXVRBY9URRF01RVMlEURVFUTVWFJ5qiacqq68ITRdE0ZdeV4TJNVzVV14Usm6apumRAVrmuK7uALKuyrLoCAMATHACACmxY" +
        "HeGkaCyw0JCVAEAGAABADEJMKYUYY0oxxpRijCklAABgwAEAIMCEMlBoyIoAIAoAAHDOOeecc84555xzzjnnnHPOOeecY4wxxhhj" +
        "jDHGGGOMMcYYY4wxxhhjjDHGGGOMMcYYEwCwE+EAsBNhIRQashIACAcAAIxBSDpKKaWUUqUUU1RSSimllDKklHKMUkoppZQy5xyE" +
        "lFJKKaUUOuYgpZRSSimlVFJKKaWUUkoppVRSSimllFJKKaWUUkoppZRSSimllFJKKaWUUkoppZRSSimllFJKKaWUUkoppZRSSiml" +
        "lFJKKaWUUkoppZRSSimllFJKKaWUUkoppZRSSimllFJKBQCYPDgAQCXYOMNK0lnhaHChISsBgNwAAAAhxhxzTkoIpZSUSkuttdA5" +
        "5xyUUkpKqaTUWmqdY8xBKSWUEkpJKaWUQgihg1JSKSm1UlpLqYRQOiilhFJSKqmU0loLJZQQSkkppVJKaqmlVlJJoYQSSgmlpJJS" +
        "Si2FUkpJKaVUUkqptNJaaqWkElJJoaRSSkoptVZCSCW0VFpLKaWSUkulhVRSKamkUEpJLaWWSkkplNJKKqWEUkoJpaSUUkullJJS" +
        "SSmk0kpLJZVSUikplVRKKSm1UkoqqaWSSkmptBJKSSmVVkpKqZRUSkkllZZSKaWVkkJJKZWSSgkptZZaSimlFEoqrZRSUimplFZK" +
        "KSW0UkppIZWSSmultVZKKaGkUlopLZVUSkullZJCKqGEUgAA0IEDAECAEZUWYqcZVx6BIwoZJqAAAAAQABBgAggMEBSMQhAgjIAA" +
        "AAAAAGAAwAcAQFIABEREM2dwgJCgsMDQ4PAAEQEAAAggAAAAAAAAAACAT2dnUwAEQAYAAAAAAAAJAAAAAgAAAJUDnPAIKB4bHh8e" +
        "IiCy35AwVpZ85CvWAN9/qh5OdU4AAGYtRK29PDv4CYCPr8400wEAmFwAup+Zc6dvOUL+YwTA1ef4DaD9FAAAAKSYEgC2Uz0Aup+Z" +
        "bfUtR8h/jADwOX4D6D4FAAAAIQSAx/0Aup+Zc6dvOUL+YwTA5eeoh7sCAAAgn+/5A8Cth98Cup+Zc6dvOUL+YwQw+/xyoR7uEgAA" +
        "AA+bOwDcOvs2ALqfmXOnbzlC/mMEMPtjC78BdJ8AAAAAj8cNgMl9A7aamfeqW77kIzGA2edXC78B+KQDAABJqPJ4xrsAPPdIgR+a" +
        "1JMgL99zGjNgY4LPPhMOAICgUh/t//fopzOA6fVeAA==");

    public static byte[] Wav16(short[] samples, int channels, int rate)
    {
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        }
        return Wav(1, channels, rate, 16, data);
    }

    /// <summary>A RIFF WAVE file; <paramref name="claimedDataSize"/> lets a test lie about the data length.</summary>
    public static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, uint? claimedDataSize = null, bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(claimedDataSize ?? (uint)data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>A mono 16-bit tone of <paramref name="seconds"/> at 8000 Hz.</summary>
    public static byte[] Tone(double seconds, int rate = 8000)
    {
        var n = (int)(seconds * rate);
        var s = new short[n];
        for (var i = 0; i < n; i++)
        {
            s[i] = (short)(8000 * Math.Sin(2 * Math.PI * 440 * i / rate));
        }
        return Wav16(s, 1, rate);
    }
}

/// <summary>A throw-away content folder with a "Sound/" subfolder.</summary>
internal sealed class SoundFolder : IDisposable
{
    public SoundFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "vornish-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Sound"));
        Assets = new AssetStore(Root);
    }

    public string Root { get; }

    public AssetStore Assets { get; }

    public SoundFolder With(string fileName, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(Root, "Sound", fileName), bytes);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Collects the log lines of this test that mention a marker (the sink is the test's own).</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> _previous;

    public LogCapture(string marker)
    {
        _previous = Log.Sink;
        Log.Sink = (_, message) =>
        {
            if (message.Contains(marker, StringComparison.Ordinal))
            {
                lock (Lines)
                {
                    Lines.Add(message);
                }
            }
        };
    }

    public List<string> Lines { get; } = [];

    public void Dispose() => Log.Sink = _previous;
}
