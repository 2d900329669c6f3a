using System.Globalization;
using System.Text;

namespace DinoOrbs.Online;

/// <summary>
/// The one rule for a player's chosen name, in the game and in the service: letters and marks
/// of every script, digits, spaces and "-_."; at most <see cref="MaxTextElements"/> characters
/// as a reader counts them (text elements, so a letter never loses its accent nor an emoji its
/// half). What the rule takes away is reported, never dropped silently.
/// </summary>
public static class PlayerNameRule
{
    public const int MaxTextElements = 12;

    /// <summary>The name as kept, the characters taken out (each once, in order), and whether it was cut to length.</summary>
    public sealed record Result(string Name, IReadOnlyList<string> Removed, bool Cut)
    {
        public bool Changed(string? raw) => Name != (raw ?? "");
    }

    public static Result Apply(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return new Result("", Array.Empty<string>(), false);
        var kept = new StringBuilder();
        var removed = new List<string>();
        int elements = 0;
        bool cut = false, pendingSpace = false;
        var e = StringInfo.GetTextElementEnumerator(raw);
        while (e.MoveNext())
        {
            string element = e.GetTextElement();
            if (element == " ")
            {
                pendingSpace = kept.Length > 0;
                continue;
            }
            if (!Allowed(element))
            {
                // Tabs and line ends are told as a space would be: they have no look of their own.
                string shown = element.Any(char.IsControl) ? "\u2423" : element;
                if (!removed.Contains(shown) && removed.Count < 8) removed.Add(shown);
                continue;
            }
            if (elements + (pendingSpace ? 1 : 0) >= MaxTextElements)
            {
                cut = true;
                break;
            }
            if (pendingSpace)
            {
                kept.Append(' ');
                elements++;
                pendingSpace = false;
            }
            kept.Append(element);
            elements++;
        }
        return new Result(kept.ToString(), removed, cut);
    }

    // A letter, digit or one of "-_." first, then only marks and the joiners some scripts write with.
    private static bool Allowed(string element)
    {
        bool first = true;
        foreach (var rune in element.EnumerateRunes())
        {
            var cat = Rune.GetUnicodeCategory(rune);
            if (first)
            {
                first = false;
                if (Rune.IsLetter(rune) || cat == UnicodeCategory.DecimalDigitNumber || rune.Value is '-' or '_' or '.') continue;
                return false;
            }
            if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark) continue;
            if (rune.Value is 0x200C or 0x200D) continue;
            return false;
        }
        return !first;
    }
}
