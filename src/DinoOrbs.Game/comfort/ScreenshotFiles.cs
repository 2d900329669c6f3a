using System.Globalization;
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Comfort;

/// <summary>Numbered screenshots in the data folder's Screenshots folder; a number is never reused.</summary>
public static class ScreenshotFiles
{
    public const string FolderName = "Screenshots";
    public const string Prefix = "dino-orbs-";

    public static string Folder => Path.Combine(Application.persistentDataPath, FolderName);

    /// <summary>The next free path, one past the highest number already there; makes the folder.</summary>
    public static string NextPath(string folder)
    {
        Directory.CreateDirectory(folder);
        int highest = 0;
        foreach (var f in Directory.EnumerateFiles(folder, Prefix + "*.png"))
        {
            string stem = Path.GetFileNameWithoutExtension(f)[Prefix.Length..];
            if (int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > highest) highest = n;
        }
        return Path.Combine(folder, Prefix + (highest + 1).ToString("000", CultureInfo.InvariantCulture) + ".png");
    }
}
