using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Dinos;

/// <summary>
/// The short account after a match, shown over the finished board once the result is stored:
/// points earned (kills and victory), wins toward the next level, lives. It goes on to the next
/// match, or to the title when no lives remain, by itself after a few seconds (as the match always
/// did) or sooner on CONTINUE; the count waits while the pointer, or the keyboard focus (which
/// carries the pointer), rests on the summary.
/// </summary>
public class MatchSummary : Component, IUpdatable
{
    public const string ObjectName = "MatchSummaryUI";
    public const string ContinueButtonName = "SummaryContinueButton";
    public const int SortingOrder = 80;
    /// <summary>The win count runs 0 … 10; the eleventh win raises the level.</summary>
    public const int WinsPerLevel = Globals.MAX_WIN_COUNT + 1;
    /// <summary>How long the summary stays before it goes on by itself.</summary>
    public const float AutoContinueSeconds = 6f;
    /// <summary>Recordings before this format waited for CONTINUE, and replay so.</summary>
    public const int AutoContinueSinceFormat = 2;
    public const string CountdownName = "SummaryCountdown";

    /// <summary>What one match did to the profile.</summary>
    public readonly record struct Result(bool Won, bool Lost, int KillPoints, int VictoryPoints, int Level, bool LevelUp, int Wins, int Lives);

    private Canvas _canvas = null!;
    private Text _title = null!, _points = null!, _wins = null!, _lives = null!, _countdown = null!;
    private RectTransform _box = null!;
    private string? _next;
    private float? _left;

    public bool Showing => _canvas.enabled;
    public string? NextScene => _next;
    public Button ContinueButton { get; private set; } = null!;

    /// <summary>Seconds until the summary goes on by itself; null when it waits for CONTINUE.</summary>
    public float? SecondsLeft => _left;

    /// <summary>Whether the count stands still: the pointer rests on the summary's box.</summary>
    public bool Paused => gameObject.World.UI.Hovered is { } g && g.transform.IsChildOf(_box);

    /// <summary>The lines as shown, top to bottom (for whoever reads the screen back).</summary>
    public string Text => string.Join("\n", _title.text, _points.text, _wins.text, _lives.text);

    public void Show(Result r, string nextScene)
    {
        if (_next != null) return;
        _next = nextScene;
        _title.text = r.Won ? Texts.Get("summary.victory") : r.Lost ? Texts.Get("summary.defeat") : Texts.Get("summary.over");
        _title.color = r.Won ? Palette.Good : r.Lost ? Palette.DangerText : Palette.Accent;
        int total = r.KillPoints + r.VictoryPoints;
        _points.text = Texts.Format("summary.points", N(total), N(r.KillPoints), N(r.VictoryPoints));
        string wins = Texts.Format("summary.wins", N(r.Wins), N(WinsPerLevel), N(r.Level + 1));
        _wins.text = r.LevelUp ? Texts.Format("summary.levelUp", N(r.Level), wins) : wins;
        _lives.text = r.Lives > 0 ? Texts.Format("summary.lives", N(r.Lives)) : Texts.Get("summary.noLives");
        _left = gameObject.World.InputFormat >= AutoContinueSinceFormat ? AutoContinueSeconds : null;
        ShowCount();
        _canvas.enabled = true;
    }

    public void Update()
    {
        if (_left is not { } left || !_canvas.enabled || Paused) { ShowCount(); return; }
        left -= Time.unscaledDeltaTime;
        _left = left;
        if (left <= 0) Continue();
        else ShowCount();
    }

    private void ShowCount()
    {
        string text = _left is not { } left ? ""
            : Paused ? "Waiting while the pointer rests here"
            : (_next == SceneNames.Title ? "Back to the title in " : "Next match in ") + N((int)MathF.Ceiling(left)) + " s";
        if (_countdown.text != text) _countdown.text = text;
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void Continue()
    {
        if (_next == null || !_canvas.enabled) return;
        _canvas.enabled = false;
        _left = null;
        SceneManager.LoadScene(_next);
    }

    public static MatchSummary Build()
    {
        var canvas = Canvas.Create(ObjectName, SortingOrder);
        var summary = canvas.gameObject.AddComponent<MatchSummary>();
        summary._canvas = canvas;
        var root = canvas.transform;
        var dim = UiFactory.Panel("SummaryBackdrop", root, Color.FromHex(0x000000, 0.55f), 0, border: false);
        dim.Stretch();
        var box = UiFactory.Panel("SummaryBox", root, Palette.Panel);
        box.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 330), new Vector2(0.5f, 0.5f));
        summary._title = Line("SummaryTitle", box, 40, -20, 54, Palette.Accent);
        summary._title.shadow = true;
        summary._points = Line("SummaryPoints", box, 21, -92, 32, Palette.Text);
        summary._wins = Line("SummaryWins", box, 21, -132, 32, Palette.Text);
        summary._lives = Line("SummaryLives", box, 21, -172, 32, Palette.Text);
        summary._countdown = Line(CountdownName, box, 17, -204, 26, Palette.TextDim);
        summary._box = box;
        var go = UiFactory.Button(ContinueButtonName, box, Texts.Get("common.continue"), summary.Continue, Palette.Good.Scaled(0.8f), 28);
        ((RectTransform)go.transform).Place(new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(260, 72), new Vector2(0.5f, 0));
        summary.ContinueButton = go;
        canvas.enabled = false;
        return summary;
    }

    /// <summary>One centred line of a summary box.</summary>
    internal static Text Line(string name, RectTransform box, int size, float y, float h, Color color)
    {
        var t = UiFactory.Label(name, box, "", size, TextAnchor.MiddleCenter, color, bold: true);
        t.wrap = false;
        ((RectTransform)t.transform).Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(680, h), new Vector2(0.5f, 1));
        return t;
    }
}
