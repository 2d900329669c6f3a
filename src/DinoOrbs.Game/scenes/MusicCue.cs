using DinoOrbs.Engine;

namespace DinoOrbs.Game.Scenes;

/// <summary>Asks for a scene's music when the scene starts; the player cross-fades, or carries on when it is the same track.</summary>
public class MusicCue : Component
{
    public IMusicTrack? track;

    public static MusicCue Add(IMusicTrack track)
    {
        var cue = new GameObject("MusicCue").AddComponent<MusicCue>();
        cue.track = track;
        return cue;
    }

    protected override void Start() => gameObject.World.Audio.Music.Play(track);
}
