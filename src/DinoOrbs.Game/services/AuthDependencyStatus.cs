namespace DinoOrbs.Game.Services;

/// <summary>Whether the authentication service can be used; <see cref="Available"/> is 0.</summary>
public enum AuthDependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailableUpdaterequired = 4,
    UnavailableOther = 5,
}
