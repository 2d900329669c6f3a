namespace DinoOrbs.Game.Profile;

/// <summary>A download that found the cloud copy and the local profile both changed since they last agreed.</summary>
/// <param name="Slot">The saved-game slot.</param>
/// <param name="CloudText">The cloud copy's text as downloaded.</param>
/// <param name="Cloud">The cloud copy, already checked against the game's ranges.</param>
/// <param name="LocalText">The local profile's cloud text when the conflict was found.</param>
/// <param name="Local">The local profile when the conflict was found.</param>
/// <param name="Version">The slot's version that held the cloud copy: an answer either way commits over that one only.</param>
public sealed record CloudConflict(string Slot, string CloudText, ProfileValues Cloud, string LocalText, ProfileValues Local, long Version = 0);
