using QMSound;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Server;
using Vornish.Game.Town;
using Vornish.Game.Town.Start;

namespace Vornish.Game.Tests.Flow;

/// <summary>The window minimised and restored: no music plays while it is away, and the screen's own music comes back.</summary>
public sealed class MusicAwayFlowTests
{
    private static int[] Playing(GameRun run) => run.World.Audio.Music.Where(m => m.IsPlaying).Select(m => m.Id).ToArray();

    private static int TrackOf(eSound sound) => SoundManager.instance.mQMSoundList![SoundType.BGM][sound].vSoundIndexs[0];

    [Fact]
    public void The_title_music_is_silent_while_the_window_is_away_and_goes_on_when_it_is_back_and_the_game_s_return_plays_one_track()
    {
        using var run = new GameRun(new TestHttp { InnerHandler = new SocketsHttpHandler() }, dt: 0.05f, quietSounds: true);
        try
        {
            run.Options.Scene = LogoScript.NextSceneName;
            run.Boot();
            var title = run.World.FindComponent<TitleScript>()!;
            Assert.True(run.RunUntil(() => title.mInitFlag && title.TitleButton!.ActiveSelf, 2000));
            var titleTrack = TrackOf(eSound.TitleBGM);
            Assert.Equal([titleTrack], Playing(run));

            // minimised on the title: it played on before, nobody on the title stops it
            run.World.SetPaused(true);
            Assert.Empty(Playing(run));
            run.Time.Advance(30);
            run.World.SetPaused(false);
            Assert.Equal([titleTrack], Playing(run));
            Assert.Equal(eSound.TitleBGM, SoundManager.instance.m_eNowBGM);

            // in the game the screen stops its music itself and starts its view's on the return:
            // the title's hold brings nothing back beside it
            run.Step();
            var game = run.World.FindComponent<GameMain>(includeInactive: true)!;
            run.Tap(run.Find("LoadingLabel")!);
            Assert.True(run.RunUntil(() => game.mInitFlag, 200));
            run.SkipTutorial(game);
            var dm = DataManager.instance;
            Assert.True(run.RunUntil(() => dm.mTownView && SoundManager.instance.m_eNowBGM == eSound.VillageBGM, 200));
            run.World.SetPaused(true);
            Assert.Empty(Playing(run));
            run.Time.Advance(5);
            run.World.SetPaused(false);
            Assert.True(run.RunUntil(() => !dm.mBackgroundCheck, 200));
            run.Step(5);
            Assert.Equal([TrackOf(eSound.VillageBGM)], Playing(run));
            Assert.Equal(0.25f, run.World.Audio.GetMusic(TrackOf(eSound.VillageBGM))!.Volume);
            Assert.Equal(0, run.World.CallbackErrors);
        }
        finally
        {
            GameBoot.StopServer();
        }
    }
}
