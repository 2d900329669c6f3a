namespace DinoOrbs.Game.Match;

/// <summary>Model type of a dino. The member names are part of dino scene object names.</summary>
public enum DinoTypeEnum
{
    DINO_TIRANO = 1,
    DINO_CARNOS = 2,
    DINO_STEGOS = 3,
    DINO_VELOCI = 4,
    DINO_SPINOS = 5,
    DINO_PARASA = 6,
    DINO_BRONTO = 7,
    DINO_TRICER = 8,
    DINO_ANKYLO = 9,
}
