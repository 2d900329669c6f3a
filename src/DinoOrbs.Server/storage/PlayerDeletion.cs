namespace DinoOrbs.Server;

/// <summary>What deleting a player removed.</summary>
public readonly record struct PlayerDeletion(bool Found, int Slots, int Scores, int Events, int Rooms, int RatedMatches = 0);
