namespace DinoOrbs.Game.Services;

/// <summary>Outcome of a saved-game request; only <see cref="Success"/> is a success.</summary>
public enum GamesServiceStatus
{
    Success = 1,
    TimeoutError = -1,
    InternalError = -2,
    AuthenticationError = -3,
    BadInputError = -4,
    /// <summary>A commit that did not carry the slot's latest version: someone committed since it was read.</summary>
    ConflictError = -5,
}
