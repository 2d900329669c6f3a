/*
 * Carries the name a player asks for; a missing one is null, which the rename route refuses.
 */
namespace DinoOrbs.Server;

public sealed record RenameRequest(string? UserName);
