/*
 * Carries only the score; it names neither player nor board.
 */
namespace DinoOrbs.Online;

public sealed record ScoreRequest(long Score);
