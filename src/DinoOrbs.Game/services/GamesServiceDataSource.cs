namespace DinoOrbs.Game;

/// <summary>Where a saved-game slot is read from.</summary>
public enum GamesServiceDataSource
{
    ReadCacheOrNetwork,
    ReadNetworkOnly,
}
