using DinoOrbs.Engine;

namespace DinoOrbs.Game.Scenes;

/// <summary>
/// Asks for a scene's music as soon as it is composed; the player cross-fades to it, or carries on
/// when it is the track already playing. A scene left before that asks for nothing.
/// </summary>
public class MusicCue : Component, IUpdatable
{
    public Func<IMusicTrack?>? whenComposed;

    public static MusicCue Add(Func<IMusicTrack?> whenComposed)
    {
        var cue = new GameObject("MusicCue").AddComponent<MusicCue>();
        cue.whenComposed = whenComposed;
        return cue;
    }

    protected override void Start() => Ask();

    public void Update() => Ask();

    private void Ask()
    {
        if (whenComposed?.Invoke() is not { } track) return;
        gameObject.World.Audio.Music.Play(track);
        enabled = false;
    }
}
