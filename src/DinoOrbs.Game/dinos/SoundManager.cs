using DinoOrbs.Engine;

namespace DinoOrbs.Game.Dinos;

/// <summary>Plays the game's short sounds at the camera; one for the whole run, kept across scenes.</summary>
public class SoundManager : Component
{
    public static SoundManager? Instance { get; private set; }

    public AudioClip? pointSound, mainTrexRoar, rockFallSound, lightSound, fireSound;

    protected override void Start()
    {
        // A player left over from a world that has ended does not count.
        var current = Instance;
        if (current != null && !current.IsDestroyed && current != this && current.gameObject.World == gameObject.World)
        {
            GameObject.DestroyImmediate(gameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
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
