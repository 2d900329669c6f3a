namespace DinoOrbs.Engine;

/// <summary>The headless host's audio: remembers what would have been played, and at what volume, but makes no sound.</summary>
public sealed class RecordingAudioSink : IAudioSink
{
    private const int Limit = 200;

    public readonly List<(string Clip, float Volume)> Played = new();
    public MusicPlayer? Music { get; private set; }

    public void Play(AudioClip clip, float volume)
    {
        Played.Add((clip.name, volume));
        if (Played.Count > Limit) Played.RemoveAt(0);
    }

    public void AttachMusic(MusicPlayer music) => Music = music;
}
