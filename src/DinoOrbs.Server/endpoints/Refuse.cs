/*
 * Pairs each kind of refusal with its HTTP status and leaves the response body to Problems, so
 * endpoints supply just the reason. These methods return a result and throw nothing: a handler
 * must return it for the refusal to take effect.
 */
namespace DinoOrbs.Server;

/// <summary>Refusals with a reason the game can log.</summary>
public static class Refuse
{
    public static IResult Bad(string why) => Problems.Result(StatusCodes.Status400BadRequest, why);
    public static IResult NotFound(string why) => Problems.Result(StatusCodes.Status404NotFound, why);
    public static IResult Unauthorized(string why) => Problems.Result(StatusCodes.Status401Unauthorized, why);
    /// <summary>
    /// For a caller whose identity is proven but who is barred, such as a banned player.
    /// </summary>
    public static IResult Forbidden(string why) => Problems.Result(StatusCodes.Status403Forbidden, why);
    public static IResult Conflict(string why) => Problems.Result(StatusCodes.Status409Conflict, why);
    public static IResult TooMany(string why) => Problems.Result(StatusCodes.Status429TooManyRequests, why);

    /// <summary>True for short printable text without control characters.</summary>
    public static bool Printable(string? s, int max) =>
        !string.IsNullOrEmpty(s) && s.Length <= max && !s.Any(char.IsControl);
}
