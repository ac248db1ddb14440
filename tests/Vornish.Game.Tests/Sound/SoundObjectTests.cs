/*
 * Checks the sound object that holds several sources of one clip and plays them in turn. Init sets
 * the number of sources, Play moves on to the next one, and Stop, Volume and getVolume are checked
 * against the source played last. Destroying the object must release the clips.
 */
using QMSound;

namespace Vornish.Game.Tests.Sound;

public sealed class SoundObjectTests : IDisposable
{
    private readonly SoundTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private SoundObject Make() => _t.World.CreateObject("Old").AddComponent<SoundObject>();

    [Theory]
    [InlineData(3, new[] { 1, 2, 0, 1 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    public void Plays_rotate_through_the_sources_starting_with_the_second(int count, int[] order)
    {
        var so = Make();
        so.Init("door.mp3", count);
        Assert.Equal(count, so.mSourceList.Length);
        // The index moves before the play: from 0 with three sources it goes 1, 2, 0, 1, while a
        // single source stays at 0.
        foreach (var expected in order)
        {
            so.Play(false, 0.7f, 1f);
            Assert.Equal(expected, so.mNowPlayIndex);
            Assert.True(so.mSourceList[expected].IsPlaying);
            Assert.Equal(0.7f, so.getVolume());
            so.AllStop();
        }
    }

    [Fact]
    public void Before_Init_and_with_no_sources_nothing_plays()
    {
        var so = Make();
        so.Play(true, 1f, 1f);
        so.Stop();
        Assert.Equal(0f, so.getVolume());
        // A count of zero is accepted, and playing must then do nothing.
        so.Init("door.mp3", 0);
        so.Play(true, 1f, 1f);
        Assert.Empty(_t.Audio.Music);
    }

    [Fact]
    public void Looping_stop_volume_and_start_time()
    {
        var so = Make();
        so.Init("title.mp3", 2);
        so.Play(true, 1f, 1f);
        // Index 1, because the first play skips source 0.
        var s = so.mSourceList[1];
        _t.Advance(7); // a 3 s clip, looping
        Assert.True(s.IsPlaying);
        so.Volume(0.2f);
        Assert.Equal(0.2f, s.Volume);
        so.Stop();
        Assert.False(s.IsPlaying);
        // Reaches both sources, not just the one played.
        so.StartTimeSetting(1.5f);
        Assert.All(so.mSourceList, x => Assert.Equal(1.5f, x.Time, 3));

        _t.World.DestroyImmediate(so.Object);
        Assert.Empty(_t.Audio.Music); // the sources let go of their clips
    }
}
