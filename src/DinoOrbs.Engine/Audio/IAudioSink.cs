namespace DinoOrbs.Engine;

/// <summary>Where sounds go: the window's audio device, a recorder, or nowhere.</summary>
public interface IAudioSink
{
    void Play(AudioClip clip, float volume);

    /// <summary>Starts pulling the music from <paramref name="music"/>; a sink without a device ignores it.</summary>
    void AttachMusic(MusicPlayer music) { }
}
