namespace DinoOrbs.Engine;

/// <summary>Where sounds go: the window's audio device, or nowhere.</summary>
public interface IAudioSink
{
    void Play(AudioClip clip, float volume);
}
