using DinoOrbs.Engine;

namespace DinoOrbs.Game;

using EPlayer = GameController.EPlayer;

/// <summary>
/// The last events of the match in words, the player's and the computer's, with a digest after
/// each computer turn and, when wanted, the computer's current plan in the heading.
/// </summary>
public class MatchLogPanel : Component
{
    public const int Shown = 4, Kept = 200;
    private const float Width = 600, LineHeight = 21;

    private readonly List<(string Text, Color Color)> _lines = new();
    private Text[] _rows = Array.Empty<Text>();
    private Text _heading = null!;
    private RectTransform _panel = null!;
    private ComfortLayer _layer = null!;
    private Canvas _canvas = null!;

    public IReadOnlyList<string> Lines => _lines.Select(l => l.Text).ToList();
    public string Heading => _heading.text;
    public bool Visible => _panel.gameObject.activeSelf;

    public static MatchLogPanel Build(ComfortLayer layer, Transform root)
    {
        var panel = ComfortUi.SoftPanel("MatchLog", root, Palette.Panel.WithAlpha(0.86f));
        float h = 30 + Shown * LineHeight + 8;
        // Top middle, under the turn labels and above the far edge of the board, where no cell lies.
        panel.Place(0.5f, 1, 0, -112, Width, h, 0.5f, 1);
        var log = panel.gameObject.AddComponent<MatchLogPanel>();
        log._panel = panel;
        log._layer = layer;
        // Its own canvas lets a banner hide it for a moment without closing it.
        log._canvas = panel.gameObject.AddComponent<Canvas>();
        log._heading = ComfortUi.Text("Heading", panel, "MATCH LOG (L)", 16, TextAnchor.MiddleLeft, Palette.TextDim, bold: true);
        log._heading.wrap = false;
        ((RectTransform)log._heading.transform).Place(0, 1, 12, -3, Width - 24, 26, 0, 1);
        log._rows = new Text[Shown];
        for (int i = 0; i < Shown; i++)
        {
            var t = ComfortUi.Text("Line_" + (i + 1), panel, "", 15, TextAnchor.MiddleLeft);
            t.wrap = false;
            ((RectTransform)t.transform).Place(0, 1, 12, -29 - i * LineHeight, Width - 20, LineHeight, 0, 1);
            log._rows[i] = t;
        }
        panel.gameObject.SetActive(false);
        return log;
    }

    // The layer turns listening on and off: the panel sleeps while hidden and would miss the first turn.
    public void Listen(bool on)
    {
        MatchEvents.Raised -= OnEvent;
        MatchEvents.ComputerTurnEnded -= OnDigest;
        if (!on) return;
        MatchEvents.Raised += OnEvent;
        MatchEvents.ComputerTurnEnded += OnDigest;
    }

    public void Clear()
    {
        _lines.Clear();
        Redraw();
    }

    private void OnEvent(MatchEvent e)
    {
        var color = e.Kind switch
        {
            MatchEventKind.TurnStarted => Palette.TextDim,
            MatchEventKind.OrbFell => Palette.Accent,
            _ => e.Side == EPlayer.Player1 ? Palette.PlayerSide.Scaled(1.25f) : Palette.ComputerSide.Scaled(1.2f),
        };
        Add(MatchLogText.Line(e), color);
    }

    private void OnDigest(TurnDigest d) => Add(MatchLogText.Digest(d), Palette.Accent);

    private void Add(string text, Color color)
    {
        _lines.Add((text, color.WithAlpha(1f)));
        if (_lines.Count > Kept) _lines.RemoveAt(0);
        Redraw();
    }

    private void Redraw()
    {
        int first = Math.Max(0, _lines.Count - _rows.Length);
        for (int i = 0; i < _rows.Length; i++)
        {
            int k = first + i;
            _rows[i].text = k < _lines.Count ? Fit(_lines[k].Text) : "";
            if (k < _lines.Count) _rows[i].color = _lines[k].Color;
        }
    }

    // A line longer than the panel ends in "…" rather than running past its edge.
    private static string Fit(string s)
    {
        int max = (int)((Width - 24) / (15 * 0.56f));
        return s.Length <= max ? s : s[..(max - 1)] + "…";
    }

    /// <summary>Shown in a running match; the heading carries the computer's plan when asked for.</summary>
    public void Refresh(bool inMatch)
    {
        bool show = inMatch && _layer.Settings.ShowMatchLog;
        if (_panel.gameObject.activeSelf != show) _panel.gameObject.SetActive(show);
        if (!show) return;
        // A banner over the board is the news of the moment: the log steps aside while it shows.
        _canvas.enabled = !MatchEvents.BannerShowing;
        string heading = "MATCH LOG (L)";
        if (_layer.Settings.ShowComputerStrategy && FriendLink.Current == null)
        {
            var npc = GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<NpcBehaviour>();
            if (npc?.DecisionMaker is { } dm) heading += " · Computer: " + MatchLogText.Strategy(dm.CurrentStrategyMode);
        }
        _heading.text = heading;
    }
}
