using System.Globalization;

namespace DinoOrbs.Online;

/// <summary>The cloud profile text, "lives#level#wins#points#cards", read and checked.</summary>
public sealed record CloudProfile(int Lives, int Level, int Wins, int Points, string Cards)
{
    /// <summary>The profile the text holds, or null with the reason it is not one the game could have saved.</summary>
    public static CloudProfile? Parse(string text, out string? problem)
    {
        string[] f = text.Split('#');
        if (f.Length != 5) { problem = "a profile has five fields separated by '#'"; return null; }
        var n = new long[4];
        for (int i = 0; i < 4; i++)
            if (f[i].Length > 12 || !long.TryParse(f[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i]))
            {
                problem = $"field {i + 1} of the profile is not a whole number";
                return null;
            }
        problem = ProfileRules.NumbersProblem(n[0], n[1], n[2], n[3]) ?? ProfileRules.CardListProblem(f[4]);
        return problem == null ? new CloudProfile((int)n[0], (int)n[1], (int)n[2], (int)n[3], f[4]) : null;
    }

    public override string ToString() => string.Join('#', Lives, Level, Wins, Points, Cards);
}
