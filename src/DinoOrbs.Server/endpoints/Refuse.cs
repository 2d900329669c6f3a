using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>Refusals with a reason the game can log.</summary>
public static class Refuse
{
    public static IResult Bad(string why) => Results.BadRequest(new ErrorResponse(why));
    public static IResult NotFound(string why) => Results.NotFound(new ErrorResponse(why));
    public static IResult Unauthorized(string why) => Results.Json(new ErrorResponse(why), statusCode: StatusCodes.Status401Unauthorized);
    public static IResult TooMany(string why) => Results.Json(new ErrorResponse(why), statusCode: StatusCodes.Status429TooManyRequests);

    /// <summary>True for short printable text without control characters.</summary>
    public static bool Printable(string? s, int max) =>
        !string.IsNullOrEmpty(s) && s.Length <= max && !s.Any(char.IsControl);
}
