/*
 * Pairs a player's id with the stored, changeable user name.
 */
namespace DinoOrbs.Server;

public sealed record PlayerRecord(string Id, string UserName);
