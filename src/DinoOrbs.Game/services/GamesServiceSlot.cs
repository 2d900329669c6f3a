namespace DinoOrbs.Game.Services;

/// <summary>An opened saved-game slot: its name and the metadata of the copy that was kept.</summary>
public sealed class GamesServiceSlot
{
    public string Filename { get; }
    public string Description { get; internal set; }
    public TimeSpan TotalTimePlayed { get; internal set; }
    public DateTime LastModified { get; internal set; }
    public bool IsOpen { get; internal set; } = true;
    /// <summary>The slot's version when it was read (0: never committed); a commit carries it.</summary>
    public long Version { get; internal set; }

    internal GamesServiceSlot(string filename, string description, TimeSpan played, DateTime modified)
    {
        Filename = filename;
        Description = description;
        TotalTimePlayed = played;
        LastModified = modified;
    }
}
