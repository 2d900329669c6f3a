using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Collection;

[Collection("Profile")]
public class MusicTests : SceneTestBase
{
    private RecordingAudioSink Sink => (RecordingAudioSink)H.Platform.Audio!;

    [Fact]
    public void The_calm_theme_carries_from_title_to_collection_the_match_brings_its_own_and_buttons_tick_softly()
    {
        SaveInfo.savePlayState(SaveInfo.PlayStateFinished);
        SaveInfo.saveLifeCount(5);
        H.World.Audio.Volume = 0.5f;
        // The game makes these on a worker; made here first, the screens find them at once.
        _ = (GameMusic.Title, GameMusic.Match, UiSounds.buttonClick);
        Load(SceneNames.Title);
        var music = H.World.Audio.Music;
        Assert.Same(GameMusic.Title, music.Requested);
        var heard = new float[MusicPlayer.SampleRate * 2];
        music.Read(heard);
        Assert.True(heard.Max(MathF.Abs) > 0.01f, "the title is silent");

        ClickOn("StartButton");
        H.Step(2);
        Assert.Equal(SceneNames.Manage, Scene);
        Assert.Same(GameMusic.Title, music.Requested);
        Assert.Contains(("buttonClick", 0.5f), Sink.Played);

        Load(SceneNames.Play);
        Assert.Same(GameMusic.Match, music.Requested);
        // The themes cross: the title fades under the match without a break in the stream.
        var cross = new float[(int)(MusicPlayer.FadeSeconds * MusicPlayer.SampleRate)];
        music.Read(cross);
        Assert.Empty(Art.SoundCheck.Breaks(heard.Concat(cross).ToArray()));
    }
}
