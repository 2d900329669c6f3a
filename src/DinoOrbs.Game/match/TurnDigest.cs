namespace DinoOrbs.Game.Match;

/// <summary>What the computer did in one turn, counted from the match events.</summary>
public sealed record TurnDigest(int Turn, int Played, int Moved, int Attacks, int Kills, int OrbDamage, bool OrbFell);
