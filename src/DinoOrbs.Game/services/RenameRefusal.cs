namespace DinoOrbs.Game.Services;

/// <summary>Why a games service kept the old account name: the screen says it in the player's language.</summary>
public enum RenameRefusal
{
    None,
    /// <summary>Nothing of the name is left once cleaned.</summary>
    NoLettersOrDigits,
    /// <summary>The stand-in could not write its file.</summary>
    NotSavedHere,
    Unreachable,
    /// <summary>The service no longer knows the player's sign-in.</summary>
    SignInNeeded,
    TooManyTries,
    /// <summary>The service is down or has no database just now.</summary>
    Busy,
    /// <summary>Any other refusal; the service's own words go to the log.</summary>
    Refused,
}
