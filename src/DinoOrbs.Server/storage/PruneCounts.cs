namespace DinoOrbs.Server;

/// <summary>What one pruning pass removed.</summary>
public readonly record struct PruneCounts(int Events, int Rooms, int Quotas);
