using DinoOrbs.Game.Language;
using System.Globalization;
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Profile;

/// <summary>
/// The player's rating for rated matches as the online service last told it, with their last
/// rated matches (newest first). Kept for the running world only: the service holds the real one.
/// </summary>
public static class RatedStanding
{
    private sealed class State
    {
        public bool Known, Rated;
        public double Rating;
        public int Played, Version;
        public IReadOnlyList<RatedLine> Last = Array.Empty<RatedLine>();
    }

    private static State S => World.Slot<State>();

    /// <summary>The service has answered at least once this run.</summary>
    public static bool Known => S.Known;
    /// <summary>The player has played a rated match: before that there is no rating to show.</summary>
    public static bool Rated => S.Rated;
    public static double Rating => S.Rating;
    /// <summary>Rated matches played in all.</summary>
    public static int Played => S.Played;
    public static IReadOnlyList<RatedLine> Last => S.Last;
    /// <summary>Counts the service's answers: what shows the standing redraws when it moves.</summary>
    public static int Version => S.Version;

    /// <summary>How the last rated match moved the rating; null before the first.</summary>
    public static double? Change => S.Last.Count > 0 ? S.Last[0].RatingAfter - S.Last[0].RatingBefore : null;

    public static void Set(bool rated, double rating, int played, IReadOnlyList<RatedLine> last)
    {
        var s = S;
        (s.Known, s.Rated, s.Rating, s.Played, s.Last) = (true, rated, rating, played, last);
        s.Version++;
    }

    /// <summary>"RATING 1523 (+23)", or null while unrated.</summary>
    public static string? Line() => !Rated ? null
        : Change is double c ? Texts.Format("rated.ratingChange", Round(Rating), Signed(c))
        : Texts.Format("rated.rating", Round(Rating));

    public static string Round(double r) => Math.Round(r).ToString("0", CultureInfo.InvariantCulture);

    public static string Signed(double change)
    {
        long c = (long)Math.Round(change);
        return (c >= 0 ? "+" : "−") + Math.Abs(c).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One history line: "WIN vs BOB · 14 turns · 3:05 · 1523 (+23)".</summary>
    public static string Describe(RatedLine m)
    {
        var took = TimeSpan.FromMilliseconds(m.DurationMs);
        // The service says "win", "loss" or "draw"; a word it adds later is shown as it comes.
        string result = m.Result switch
        {
            "win" => Texts.Get("rated.win"),
            "loss" => Texts.Get("rated.loss"),
            "draw" => Texts.Get("rated.draw"),
            _ => m.Result.ToUpperInvariant(),
        };
        string time = ((int)took.TotalMinutes).ToString(CultureInfo.InvariantCulture) + ":" + took.Seconds.ToString("D2", CultureInfo.InvariantCulture);
        return Texts.Format("rated.history", result, m.Opponent, m.Turns.ToString(CultureInfo.InvariantCulture), time,
            Round(m.RatingAfter), Signed(m.RatingAfter - m.RatingBefore));
    }
}
