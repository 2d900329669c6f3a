using DinoOrbs.Engine;

namespace DinoOrbs.Game.Dinos;

/// <summary>Plays the game's short sounds at the camera; one for the whole run, kept across scenes.</summary>
public class SoundManager : Component
{
    /// <summary>The running world's player.</summary>
    public static SoundManager? Instance => World.Current?.Find<SoundManager>();

    public AudioClip? pointSound, mainTrexRoar, rockFallSound, lightSound, fireSound;

    protected override void Start()
    {
        // A player left over from a world that has ended does not count.
        var world = gameObject.World;
        var current = world.Find<SoundManager>();
        if (current != null && !current.IsDestroyed && current != this)
        {
            GameObject.DestroyImmediate(gameObject);
            return;
        }
        world.Set(this);
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (gameObject.World.Find<SoundManager>() == this) gameObject.World.Set<SoundManager>(null);
    }

    public void PlaySound(int soundIndex)
    {
        var clip = (SoundClipEnum)soundIndex switch
        {
            SoundClipEnum.PointSound => pointSound,
            SoundClipEnum.MainTrexRoar => mainTrexRoar,
            SoundClipEnum.RockFallSound => rockFallSound,
            SoundClipEnum.LightSound => lightSound,
            SoundClipEnum.FireSound => fireSound,
            _ => null,
        };
        if (clip == null) return;
        var cam = GameObject.Find(Camera.MainCameraName);
        AudioSource.PlayClipAtPoint(clip, cam != null ? cam.transform.position : Vector3.Zero);
    }
}
