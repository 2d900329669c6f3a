using System.Globalization;
using System.Text;

namespace DinoOrbs.Engine;

/// <summary>
/// Puts one line of text in the order it is seen: Hebrew and Arabic read right to left, Latin
/// words and numbers inside them left to right. A small form of the Unicode bidirectional
/// algorithm for single lines without embeddings, enough for names and short labels; letters
/// are not joined into their connected forms. Text elements move whole, so a letter keeps its
/// marks.
/// </summary>
internal static class BidiLine
{
    private enum Kind : byte { Left, Right, Number, Neutral }

    /// <summary>True when the text holds any right-to-left letter (most texts do not, and are drawn as stored).</summary>
    public static bool NeedsReorder(ReadOnlySpan<char> text)
    {
        foreach (char c in text) if (c >= 0x0590 && IsRightToLeft(c)) return true;
        return false;
    }

    /// <summary>The line in visual order, left to right.</summary>
    public static string Reorder(string line)
    {
        if (!NeedsReorder(line)) return line;
        var elements = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(line);
        while (e.MoveNext()) elements.Add(e.GetTextElement());
        int n = elements.Count;
        var kinds = new Kind[n];
        for (int i = 0; i < n; i++) kinds[i] = KindOf(elements[i]);

        bool rtlBase = false;
        foreach (var k in kinds)
            if (k is Kind.Left or Kind.Right) { rtlBase = k == Kind.Right; break; }

        // How each element leans for the neutrals beside it: a number leans with the letters before it.
        int leftLevel = rtlBase ? 2 : 0;
        var lean = new Kind[n];
        Kind strong = rtlBase ? Kind.Right : Kind.Left;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.Left or Kind.Right) strong = kinds[i];
            lean[i] = kinds[i] == Kind.Neutral ? Kind.Neutral : kinds[i] == Kind.Number ? strong : kinds[i];
        }
        // Levels: even reads left to right; numbers among right-to-left letters sit one higher.
        var levels = new int[n];
        Kind baseKind = rtlBase ? Kind.Right : Kind.Left;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.Neutral)
            {
                levels[i] = lean[i] == Kind.Left ? leftLevel : kinds[i] == Kind.Number ? 2 : 1;
                continue;
            }
            int j = i;
            while (j < n && kinds[j] == Kind.Neutral) j++;
            Kind before = i == 0 ? baseKind : lean[i - 1], after = j == n ? baseKind : lean[j];
            int level = (before == after ? before : baseKind) == Kind.Left ? leftLevel : 1;
            for (int m = i; m < j; m++) levels[m] = level;
            i = j - 1;
        }

        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        for (int level = 2; level >= 1; level--)
            for (int i = 0; i < n;)
            {
                if (levels[order[i]] < level) { i++; continue; }
                int j = i;
                while (j < n && levels[order[j]] >= level) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }

        var sb = new StringBuilder(line.Length);
        foreach (int i in order)
            sb.Append(levels[i] % 2 == 1 && kinds[i] == Kind.Neutral ? Mirror(elements[i]) : elements[i]);
        return sb.ToString();
    }

    private static Kind KindOf(string element)
    {
        Rune.DecodeFromUtf16(element, out var rune, out _);
        int cp = rune.Value;
        if (cp is >= '0' and <= '9' or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9) return Kind.Number;
        if (cp <= 0xFFFF && IsRightToLeft((char)cp) || cp is >= 0x10800 and <= 0x10FFF or >= 0x1E800 and <= 0x1EFFF) return Kind.Right;
        if (Rune.IsLetter(rune)) return Kind.Left;
        return Kind.Neutral;
    }

    // Hebrew, Arabic, Syriac, Thaana, NKo, Samaritan, Mandaic and their presentation forms.
    private static bool IsRightToLeft(char c) =>
        c is >= '\u0590' and <= '\u08FF' and not (>= '\u0660' and <= '\u0669') and not (>= '\u06F0' and <= '\u06F9')
        or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    private static string Mirror(string s) => s switch
    {
        "(" => ")", ")" => "(", "[" => "]", "]" => "[", "{" => "}", "}" => "{", "<" => ">", ">" => "<", "«" => "»", "»" => "«",
        _ => s,
    };
}
