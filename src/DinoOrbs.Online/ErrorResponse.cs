namespace DinoOrbs.Online;

/// <summary>Why a request was refused, in words a log can hold.</summary>
public sealed record ErrorResponse(string Error);
