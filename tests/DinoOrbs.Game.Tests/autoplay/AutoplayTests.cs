/*
 * Lets a bot play complete matches on a headless host and checks what each result does to the
 * saved profile. Play is the shared engine: it reads the profile when the play scene loads, notes
 * the outcome when a match finishes, and compares the profile with the rules once the dummy or
 * title scene follows. The tests vary the number of matches, seed, input device, comfort settings
 * and platform, then judge the problems Play returns. They own the returned host and dispose of
 * it.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Profile;
using DinoOrbs.Game.Tests.Reliability;
using DinoOrbs.Game.Autoplay;
using DinoOrbs.Game.Comfort;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Scenes;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Settings;

namespace DinoOrbs.Game.Tests.Autoplay;

/// <summary>The bot plays whole matches through clicks; the profile must follow the result rules.</summary>
public class AutoplayTests : ProfileTestBase
{
    /// <summary>
    /// A record, so that profiles compare by value and an expected one can be derived from another
    /// with a changed field.
    /// </summary>
    private sealed record Profile(int Wins, int Level, int Lives, int Points);

    private static Profile Read() =>
        new(SaveInfo.getSavedWinCount(), SaveInfo.getSavedLevelCount(), SaveInfo.getSavedLifeCount(), SaveInfo.getSavedPoint());

    /// <summary>Runs the bot for some matches and checks each result against the rules.</summary>
    private (HeadlessHost host, AutoplayBot bot, List<string> problems) Play(int matches, int seed, Func<bool>? afterEachMatch = null, List<string>? late = null,
        GameSettings? comfort = null, AutoplayInput input = AutoplayInput.Mouse, List<InputEvent>? seen = null)
    {
        var h = NewHost(seed);
        GameScenes.Register(h.World);
        var bot = new AutoplayBot(h.Host, matches, input);
        // Copies the input events of each tap call into the caller's list, so a test can later
        // prove which devices were used.
        if (seen != null) h.Host.InputTap = (_, _, events) => seen.AddRange(events);
        if (comfort != null) ComfortLayer.Install(h.World, comfort);
        var problems = new List<string>();
        Profile? before = null;
        (Func<bool> condition, long deadline)? waitingFor = null;
        bool? lastWon = null;
        // A draw sets null, the same as no result, so no profile change is checked after it.
        MatchStats.MatchFinished += outcome => lastWon = outcome switch { MatchOutcome.Win => true, MatchOutcome.Loss => false, _ => null };
        h.World.SceneLoaded += scene =>
        {
            // This is the state that the coming result is measured against, so it must be read
            // before the match can change it.
            if (scene == SceneNames.Play) before = Read();
            if (lastWon is { } won && before is { } b && scene is SceneNames.Dummy or SceneNames.Title)
            {
                var a = Read();
                // A win on top of 10 wins raises the level and starts the count again: 10 wins at
                // level 2 become 0 wins at level 3, while 9 become 10. A loss takes one win and
                // one life, neither going below 0.
                var expected = won
                    ? (b.Wins >= 10 ? b with { Wins = 0, Level = b.Level + 1 } : b with { Wins = b.Wins + 1 })
                    : b with { Wins = Math.Max(0, b.Wins - 1), Lives = Math.Max(0, b.Lives - 1) };
                // Points have a looser rule, only that they never fall, so they are blanked on
                // both sides here and compared on their own below.
                if (a with { Points = 0 } != expected with { Points = 0 }) problems.Add($"{(won ? "win" : "loss")}: {b} became {a}, not {expected}");
                if (a.Points < b.Points) problems.Add($"points fell from {b.Points} to {a.Points}");
                if (SaveInfo.getSavedPlayState() != SaveInfo.PlayStateFinished) problems.Add("play state not FINISHED after a result");
                // Clears the result so that the next title load does not check the same match
                // twice.
                lastWon = null;
                // The condition may need time to come true, so it is polled in the loop below; 600
                // frames are 10 seconds at 60 per second.
                if (afterEachMatch != null) waitingFor = (afterEachMatch, h.World.Clock.FrameCount + 600);
            }
        };
        h.World.LoadSceneNow(SceneNames.Title);
        var gate = new GameInvariants.GateWatch();
        // The limit is 216,000 frames, an hour at 60 per second. It ends a run in which the bot
        // gets stuck, and the assertion after the loop then reports it.
        for (int frame = 0; frame < 60 * 60 * 60 && !Application.QuitRequested; frame++)
        {
            h.Step();
            // The same stuck state is seen again on following frames, so each message is kept
            // once.
            if (gate.Check(h.World) is { } stuck && !problems.Contains(stuck)) problems.Add(stuck);
            if (waitingFor is { } w)
            {
                // The condition is tried before the deadline, so one that comes true on the last
                // frame still counts.
                if (w.condition()) waitingFor = null;
                else if (h.World.Clock.FrameCount > w.deadline) { late?.Add($"not met 10 s after match {MatchStats.MatchesFinished}"); waitingFor = null; }
            }
        }
        Assert.True(Application.QuitRequested, $"only {MatchStats.MatchesFinished} matches in an hour of game time");
        return (h, bot, problems);
    }

    [Fact]
    public void The_bot_finishes_matches_and_every_result_follows_the_rules()
    {
        var (h, bot, problems) = Play(matches: 4, seed: 11);
        using (h)
        {
            Assert.Empty(problems);
            Assert.Equal(4, MatchStats.MatchesFinished);
            // Every finished match must be counted as exactly one of the three outcomes.
            Assert.Equal(MatchStats.MatchesFinished, MatchStats.Wins + MatchStats.Losses + MatchStats.Draws);
            Assert.Equal(0, h.World.ExceptionCount);
            Assert.True(bot.Clicks > 20);
        }
    }

    // Without a mouse, as a keyboard or couch player plays: a whole match, and not one mouse event.
    [Theory]
    [InlineData(AutoplayInput.Keys)]
    [InlineData(AutoplayInput.Pad)]
    public void The_bot_plays_a_whole_match_by_keyboard_or_gamepad_alone(AutoplayInput input)
    {
        var seen = new List<InputEvent>();
        var (h, bot, problems) = Play(matches: 1, seed: 7, input: input, seen: seen);
        using (h)
        {
            Assert.Empty(problems);
            Assert.Equal(1, MatchStats.MatchesFinished);
            Assert.Equal(0, h.World.ExceptionCount);
            Assert.True(bot.Clicks > 5, $"only {bot.Clicks} actions");
            Assert.DoesNotContain(seen, e => e.IsPointer);
            // The gamepad run allows pad events only; the keyboard run must have used Tab at least
            // once.
            if (input == AutoplayInput.Pad) Assert.All(seen, e => Assert.True(e.IsPad, $"{e.Kind} {e.Key} in a gamepad run"));
            else Assert.Contains(seen, e => e.Key == KeyCode.Tab);
        }
    }

    [Fact]
    public void From_a_new_install_the_bot_reads_past_every_first_match_hint_and_plays_on()
    {
        var settings = GameSettings.Load(DataDir);
        var (h, _, problems) = Play(matches: 2, seed: 3, comfort: settings);
        using (h)
        {
            Assert.Empty(problems);
            Assert.Equal(2, MatchStats.MatchesFinished);
            // Loaded again from the data folder, so it shows that the hints were saved and not
            // merely marked in memory.
            Assert.Equal(FirstMatchHints.AllSeen, GameSettings.Load(DataDir).HintsSeen);
            Assert.Equal(0, h.World.ExceptionCount);
            GameObject.DestroyImmediate(h.World.FindIncludingInactive(ComfortLayer.ObjectName)!);
        }
    }

    [Fact]
    public void A_seeded_bot_run_replays_exactly()
    {
        string Run()
        {
            // Each run starts from an empty store; otherwise the second would begin with the
            // profile the first one left.
            PlayerPrefs.Store = new PreferenceStore();
            var (h, bot, _) = Play(matches: 1, seed: 5);
            // Joins frame count, clicks, last action, profile and wins into one text, so a
            // difference in any of them breaks the comparison.
            using (h) return $"{h.Host.FramesRun} {bot.Clicks} {bot.LastAction} {SaveInfo.CloudProfileText()} {MatchStats.Wins}";
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void On_the_mobile_platform_the_cloud_slot_matches_the_profile_after_every_match()
    {
        var old = Application.platform;
        Application.platform = RuntimePlatform.Android;
        // Installed after the platform is changed, and again in the finally block after it is
        // restored, so that services and platform agree and later tests are not left on Android.
        GameServices.Install(DataDir);
        try
        {
            var mismatches = new List<string>();
            // The upload answers a few frames later, as the real service does.
            bool CloudMatches()
            {
                var games = GameServices.LocalGames!;
                // Nothing may have been uploaded yet, and the count is checked first because [^1]
                // fails on an empty list.
                return games.CommittedTexts.Count > 0 && games.CommittedTexts[^1] == SaveInfo.CloudProfileText();
            }
            var (h, _, problems) = Play(matches: 3, seed: 2, CloudMatches, mismatches);
            using (h)
            {
                Assert.Empty(problems);
                Assert.Empty(mismatches);
                Assert.Equal(0, h.World.ExceptionCount);
            }
        }
        finally
        {
            Application.platform = old;
            GameServices.Install(DataDir);
        }
    }
}
