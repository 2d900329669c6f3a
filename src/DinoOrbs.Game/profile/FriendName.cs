using System.Globalization;
using System.Text;

namespace DinoOrbs.Game;

/// <summary>A name that came from another copy of the game, made fit to show.</summary>
public static class FriendName
{
    public const int MaxTextElements = 16;
    public const string Fallback = "FRIEND";

    /// <summary>Control characters removed, cut to <see cref="MaxTextElements"/> whole text elements, never empty.</summary>
    public static string Cut(string? name)
    {
        var clean = new StringBuilder();
        foreach (var rune in (name ?? "").EnumerateRunes())
            if (!Rune.IsControl(rune) && Rune.GetUnicodeCategory(rune) != UnicodeCategory.Format) clean.Append(rune.ToString());
        var e = StringInfo.GetTextElementEnumerator(clean.ToString().Trim());
        var cut = new StringBuilder();
        for (int n = 0; n < MaxTextElements && e.MoveNext(); n++) cut.Append(e.GetTextElement());
        string result = cut.ToString().Trim();
        return result.Length == 0 ? Fallback : result;
    }
}
