namespace DinoOrbs;

/// <summary>A bad command line: one clear line and exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
