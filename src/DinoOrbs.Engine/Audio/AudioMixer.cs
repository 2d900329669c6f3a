namespace DinoOrbs.Engine;

/// <summary>Volume, mute and the record of what was played (tests read it); the music beside the effects.</summary>
public sealed class AudioMixer
{
    private IAudioSink? _sink;
    private bool _muted;

    public IAudioSink? Sink
    {
        get => _sink;
        set
        {
            _sink = value;
            try { value?.AttachMusic(Music); }
            catch (Exception e) { Debug.LogWarning($"Music could not be started: {e.Message}"); }
        }
    }

    /// <summary>The effects' volume.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Silences effects and music alike.</summary>
    public bool Muted
    {
        get => _muted;
        set { _muted = value; Music.Muted = value; }
    }

    public float MusicVolume { get => Music.Volume; set => Music.Volume = value; }

    public MusicPlayer Music { get; } = new();

    /// <summary>Names of the clips played, oldest first; a bounded history.</summary>
    public readonly List<string> History = new();
    public int PlayedCount { get; private set; }

    public void Play(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return;
        PlayedCount++;
        History.Add(clip.name);
        if (History.Count > 200) History.RemoveAt(0);
        if (Muted || Volume <= 0) return;
        Music.Duck(clip.length);
        try { Sink?.Play(clip, Math.Clamp(volume * Volume, 0f, 1f)); }
        catch (Exception e) { Debug.LogWarning($"Sound '{clip.name}' could not be played: {e.Message}"); }
    }
}
