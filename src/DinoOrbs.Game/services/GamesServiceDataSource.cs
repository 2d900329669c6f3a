namespace DinoOrbs.Game.Services;

/// <summary>Where a saved-game slot is read from.</summary>
public enum GamesServiceDataSource
{
    ReadCacheOrNetwork,
    ReadNetworkOnly,
}
