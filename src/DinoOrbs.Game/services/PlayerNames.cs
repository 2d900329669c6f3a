using System.Globalization;
using System.Text;

namespace DinoOrbs.Game.Services;

/// <summary>
/// Every player name that comes in (an import, the system user name, the games service, a friend
/// over the network) passes here: control characters go, and the name is cut to what the match
/// HUD shows whole at 200 % on a 1024×600 window. Cut by text elements, so an accented letter
/// or an emoji is never split. A name is cut, never refused.
/// </summary>
public static class PlayerNames
{
    /// <summary>
    /// Text elements (what a reader counts as characters) a name may have: twelve of the widest
    /// letter, W, take the HUD's two name lines at 200 % on 1024×600 (eight a line), and
    /// "GOOD DINO" still fits whole.
    /// </summary>
    public const int MaxTextElements = 12;

    /// <summary>The name made fit to show; empty when nothing showable is left.</summary>
    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new StringBuilder(Math.Min(name.Length, MaxTextElements * 8));
        int elements = 0;
        var e = StringInfo.GetTextElementEnumerator(name);
        while (e.MoveNext() && elements < MaxTextElements)
        {
            string element = e.GetTextElement();
            string kept = WithoutControls(element);
            if (kept.Length == 0) continue;
            // Line and paragraph breaks would break the HUD's one line: they become spaces.
            if (kept is "\u2028" or "\u2029") kept = " ";
            if (kept == " " && (sb.Length == 0 || sb[^1] == ' ')) continue;
            sb.Append(kept);
            elements++;
        }
        return sb.ToString().TrimEnd();
    }

    /// <summary>The cleaned name, or <paramref name="fallback"/> when nothing is left of it.</summary>
    public static string CleanOr(string? name, string fallback)
    {
        string clean = Clean(name);
        return clean.Length == 0 ? fallback : clean;
    }

    private static string WithoutControls(string element)
    {
        bool any = false;
        foreach (char c in element)
            if (IsControl(c)) { any = true; break; }
        if (!any) return element;
        var sb = new StringBuilder(element.Length);
        foreach (char c in element)
            if (!IsControl(c)) sb.Append(c);
        return sb.ToString();
    }

    // Tabs and line ends count as controls too; so do the bidirectional overrides that reorder the HUD.
    private static bool IsControl(char c) =>
        char.IsControl(c) || c is '\u202A' or '\u202B' or '\u202C' or '\u202D' or '\u202E' or '\u2066' or '\u2067' or '\u2068' or '\u2069';
}
