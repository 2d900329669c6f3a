/*
 * Carries one stored save; its version is what CommitAsync compares.
 */
namespace DinoOrbs.Server;

public sealed record SlotRecord(long Version, byte[] Data, string Description, long PlayedMilliseconds, long ModifiedUnixMilliseconds);
