namespace DinoOrbs.Game.Dinos;

/// <summary>The clips of the sound player.</summary>
public enum SoundClipEnum
{
    PointSound = 1,
    MainTrexRoar = 2,
    RockFallSound = 3,
    LightSound = 4,
    FireSound = 5,
}
