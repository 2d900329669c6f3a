/*
 * Carries only an event's name, with no time or parameters.
 */
namespace DinoOrbs.Online;

public sealed record EventRequest(string Name);
