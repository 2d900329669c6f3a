using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Opponent;

namespace DinoOrbs.Game.Comfort;

using EPlayer = GameController.EPlayer;
using DinoOrbs.Game.Language;

/// <summary>
/// The last events of the match in words, the player's and the computer's, with a digest after
/// each computer turn and, when wanted, the computer's current plan in the heading. It docks in
/// a column on the right, beside the board, which the camera then fits into the rest; where no
/// such column leaves the board room enough (a small window at a big UI scale) it folds into a
/// tab that opens it as a drawer. L or the tab shows and hides it.
/// </summary>
public class MatchLogPanel : Component
{
    public const int Kept = 200;
    public const float ColumnWidth = 300, ColumnTop = 84, ColumnBottom = 104, Margin = 12;
    /// <summary>Reference units the board needs beside the column for its panels not to crowd.</summary>
    public const float MinBoardWidth = 900;
    private const int FontSize = 15, HeadingSize = 16, Pool = 30;
    private const float Pad = 10, HeadingHeight = 44, EntryGap = 3;
    private static string Title => Texts.Get("log.title");

    private readonly List<(string Text, Color Color)> _lines = new();
    private readonly List<Text> _rows = new();
    private Text _heading = null!;
    private RectTransform _panel = null!, _body = null!;
    private Button _tab = null!;
    private Text _tabLabel = null!;
    private ComfortLayer _layer = null!;
    private Canvas _canvas = null!;
    private bool _drawerOpen, _dirty = true;
    private NpcDecisionMaker.StrategyMode? _shownPlan;
    private float _laidOutHeight = -1;

    public IReadOnlyList<string> Lines => _lines.Select(l => l.Text).ToList();
    public string Heading => _heading.text;
    public bool Visible => _panel.gameObject.activeSelf;
    /// <summary>Whether the log has its own column this frame (else it is a tab and a drawer).</summary>
    public bool Docked { get; private set; }
    public Button Tab => _tab;
    public bool TabShown => _tab.gameObject.activeSelf;
    /// <summary>The texts shown right now, oldest first.</summary>
    public IEnumerable<Text> ShownRows => _rows.Where(r => r.gameObject.activeSelf);

    public static MatchLogPanel Build(ComfortLayer layer, Transform root)
    {
        var holder = UiFactory.Group("MatchLogHolder", root);
        holder.Stretch();
        var log = holder.gameObject.AddComponent<MatchLogPanel>();
        log._layer = layer;
        // Its own canvas lets a banner hide it for a moment without closing it.
        log._canvas = holder.gameObject.AddComponent<Canvas>();

        var panel = ComfortUi.SoftPanel("MatchLog", holder, Palette.Panel.WithAlpha(0.9f));
        log._panel = panel;
        log._heading = ComfortUi.Text("Heading", panel, Title, HeadingSize, TextAnchor.UpperLeft, Palette.TextDim, bold: true);
        ((RectTransform)log._heading.transform).Place(0, 1, Pad, -6, ColumnWidth - 2 * Pad, HeadingHeight, 0, 1);
        log._body = UiFactory.Group("Lines", panel);
        log._body.Stretch(Pad, Pad, Pad, HeadingHeight + 8);
        for (int i = 0; i < Pool; i++)
        {
            var t = ComfortUi.Text("Line_" + (i + 1), log._body, "", FontSize, TextAnchor.UpperLeft);
            t.wrap = true;
            t.gameObject.SetActive(false);
            log._rows.Add(t);
        }
        panel.gameObject.SetActive(false);

        log._tab = UiFactory.Button("MatchLogTab", holder, "", log.Toggle, Palette.ButtonSecondary.WithAlpha(0.92f), 16);
        log._tabLabel = log._tab.GetComponentInChildren<Text>()!;
        ((RectTransform)log._tab.transform).Place(1, 1, -Margin, -ColumnTop, 112, 34, 1, 1);
        log._tab.gameObject.SetActive(false);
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
        _drawerOpen = false;
        _dirty = true;
    }

    /// <summary>L and the tab: the column's setting where it docks, the drawer where it is a tab.</summary>
    public void Toggle()
    {
        if (ColumnFits())
        {
            _layer.Settings.ShowMatchLog = !_layer.Settings.ShowMatchLog;
            _layer.Settings.Save();
        }
        else _drawerOpen = !_drawerOpen;
    }

    private void OnEvent(MatchEvent e)
    {
        var color = e.Kind switch
        {
            MatchEventKind.TurnStarted => Palette.TextDim,
            MatchEventKind.OrbFell => Palette.Accent,
            _ => e.Side == EPlayer.Player1 ? Palette.PlayerSide.Scaled(1.2f) : Palette.ComputerSide.Scaled(1.25f),
        };
        Add(MatchLogText.Line(e), color);
    }

    private void OnDigest(TurnDigest d) => Add(MatchLogText.Digest(d), Palette.Accent);

    internal void Add(string text, Color color)
    {
        _lines.Add((text, color.WithAlpha(1f)));
        if (_lines.Count > Kept) _lines.RemoveAt(0);
        _dirty = true;
    }

    private float CanvasWidth => gameObject.World.ScreenWidth / MathF.Max(0.01f, gameObject.World.UI.ScaleFactor);
    private float CanvasHeight => gameObject.World.ScreenHeight / MathF.Max(0.01f, gameObject.World.UI.ScaleFactor);

    private bool ColumnFits() => CanvasWidth - ColumnWidth - 3 * Margin >= MinBoardWidth;

    // Newest at the bottom: entries are taken from the end until the column is full.
    private void Redraw(float bodyHeight)
    {
        _dirty = false;
        _laidOutHeight = bodyHeight;
        float width = ColumnWidth - 2 * Pad, lineH = TextMetrics.LineHeight(FontSize);
        int first = _lines.Count;
        float used = 0;
        while (first > 0 && _lines.Count - first < _rows.Count)
        {
            float h = LineCountOf(_lines[first - 1].Text, width) * lineH + EntryGap;
            if (used + h > bodyHeight) break;
            used += h;
            first--;
        }
        float y = 0;
        for (int i = 0; i < _rows.Count; i++)
        {
            int k = first + i;
            var row = _rows[i];
            bool on = k < _lines.Count;
            if (row.gameObject.activeSelf != on) row.gameObject.SetActive(on);
            if (!on) continue;
            row.text = _lines[k].Text;
            row.color = _lines[k].Color;
            float h = LineCountOf(row.text, width) * lineH;
            ((RectTransform)row.transform).Place(0, 1, 0, -y, width, h, 0, 1);
            y += h + EntryGap;
        }
    }

    // Measured at the size it is drawn: widths do not scale exactly with the UI, and an entry that
    // nearly fills the column would otherwise get a second line's room it is not drawn with.
    private int LineCountOf(string text, float width)
    {
        float s = MathF.Max(0.01f, gameObject.World.UI.ScaleFactor);
        return TextMetrics.LineCount(text, FontSize * s, false, width * s, true);
    }

    /// <summary>Shown in a running match; the heading carries the computer's plan when asked for.</summary>
    public void Refresh(bool inMatch)
    {
        bool fits = ColumnFits();
        bool show = inMatch && (fits ? _layer.Settings.ShowMatchLog : _drawerOpen);
        Docked = inMatch && fits && show;
        if (_panel.gameObject.activeSelf != show) _panel.gameObject.SetActive(show);
        bool tab = inMatch && !Docked;
        if (_tab.gameObject.activeSelf != tab) _tab.gameObject.SetActive(tab);
        var framing = SceneManager.ActiveSceneName == SceneNames.Play ? BoardFraming.Main : null;
        if (framing != null) framing.RightColumn = Docked ? ColumnWidth + Margin : 0;
        // A banner over the board is the news of the moment: the log steps aside while it shows.
        _canvas.enabled = !MatchEvents.BannerShowing;
        if (tab) _tabLabel.text = show ? Texts.Get("log.tabOpen") : Texts.Get("log.tabClosed");
        if (!show) return;

        // The drawer opens under the tab; the column starts where the tab would be.
        float top = Docked ? ColumnTop : ColumnTop + 40;
        float height = MathF.Max(120, CanvasHeight - top - ColumnBottom);
        _panel.Place(1, 1, -Margin, -top, ColumnWidth, height, 1, 1);
        NpcDecisionMaker.StrategyMode? plan = null;
        if (_layer.Settings.ShowComputerStrategy && FriendLink.Current == null)
        {
            var npc = GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<NpcBehaviour>();
            if (npc?.DecisionMaker is { } dm) plan = dm.CurrentStrategyMode;
        }
        // Rebuilt only when the plan changes, not every frame.
        if (plan != _shownPlan || _heading.text.Length == 0)
        {
            _shownPlan = plan;
            _heading.text = plan is { } p ? Title + "\n" + Texts.Format("log.plan", MatchLogText.Strategy(p)) : Title;
        }
        float body = height - HeadingHeight - 8 - Pad;
        if (_dirty || MathF.Abs(body - _laidOutHeight) > 0.5f) Redraw(body);
    }
}
