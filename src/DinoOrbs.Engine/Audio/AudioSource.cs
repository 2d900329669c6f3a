namespace DinoOrbs.Engine;

/// <summary>One-shot sounds. The game plays every sound at the camera, so position does not pan.</summary>
public static class AudioSource
{
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f) =>
        World.CurrentOrThrow.Audio.Play(clip, volume);
}
