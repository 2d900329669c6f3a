namespace DinoOrbs.Engine;

/// <summary>Volume, mute and the record of what was played (tests read it).</summary>
public sealed class AudioMixer
{
    public IAudioSink? Sink { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Muted { get; set; }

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
        try { Sink?.Play(clip, Math.Clamp(volume * Volume, 0f, 1f)); }
        catch (Exception e) { Debug.LogWarning($"Sound '{clip.name}' could not be played: {e.Message}"); }
    }
}
