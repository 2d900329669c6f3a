namespace DinoOrbs.Engine.Raylib;

/// <summary>Logs a drawing problem once, not sixty times a second.</summary>
internal static class RenderLog
{
    private static readonly HashSet<string> Seen = new();

    public static void Error(string message)
    {
        if (Seen.Count < 500 && Seen.Add(message)) Debug.LogError(message);
    }
}
