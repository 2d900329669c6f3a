namespace DinoOrbs.Online;

/// <summary>What a profile can reach, shared by the game's checks and the service's.</summary>
public static class ProfileLimits
{
    /// <summary>The highest level a profile can hold; a level above it is not one the game reached.</summary>
    public const int MaxLevel = 100_000;
}
