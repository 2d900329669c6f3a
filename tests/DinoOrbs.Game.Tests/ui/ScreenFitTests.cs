/*
 * Drives the game through its screens at one window size and UI scale and gathers layout faults in
 * one list. Every_screen_fits sets the size, opens screen after screen and calls Check on each;
 * Check walks the draw list, measures boxes and words, then hands the buttons and labels to
 * CheckOverlaps. Faults go into _problems instead of failing at once, so the assertion at the end
 * reports them together. The language test switches the language and runs the same walk. The order
 * of steps matters, because a screen is often reached from the one before it.
 */
using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Comfort;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Scenes;

namespace DinoOrbs.Game.Tests.Ui;

/// <summary>
/// Every screen at every window size and UI scale: each label's words fit its box (measured
/// with the game's own font) and each box lies on the screen, or wholly off it when slid away.
/// </summary>
public class ScreenFitTests : ComfortTestBase
{
    /// <summary>
    /// Window width, window height and UI scale in percent.
    /// </summary>
    public static TheoryData<int, int, int> Sizes => new()
    {
        { 1024, 600, 200 }, { 1024, 600, 150 }, { 1024, 600, 100 }, { 1280, 720, 200 }, { 1920, 1080, 200 }, { 1920, 1080, 100 },
    };

    /// <summary>
    /// Read only by the last assertion of Every_screen_fits. xUnit makes a new instance for each
    /// data row, so one row's faults never show up in another's.
    /// </summary>
    private readonly List<string> _problems = new();

    public static TheoryData<string, int, int, int> Languages => new()
    {
        { "de", 1024, 600, 100 }, { "de", 1024, 600, 200 }, { "de", 1920, 1080, 200 },
        { "es", 1024, 600, 100 }, { "es", 1024, 600, 200 }, { "es", 1920, 1080, 200 },
    };

    // Long German words and longer Spanish phrases fit too: the layout measures the words it shows.
    [Theory, MemberData(nameof(Languages))]
    public void Every_screen_fits_in_every_language(string language, int w, int h, int scale)
    {
        Settings.LanguageOverride = language;
        Layer.LanguageChanged();
        Layer.SetSettingsOpen(false);
        H.World.LoadSceneNow(SceneNames.Title);
        H.Step(2);
        string start = GameObject.Find("StartButton")!.GetComponentInChildren<Text>()!.text;
        // Proves that the switch took effect. Without it, a language that failed to load would
        // leave the English words in place and the walk would measure those again.
        Assert.NotEqual("START", start);
        Every_screen_fits(w, h, scale);
    }

    [Theory, MemberData(nameof(Sizes))]
    public void Every_screen_fits(int w, int h, int scale)
    {
        Assert.NotNull(TextMetrics.Regular); // the game's font is what measures
        // Size and scale are in place before the title loads, so the screens that follow are built
        // and measured with them.
        H.Platform.Width = w;
        H.Platform.Height = h;
        Settings.UiScalePercent = scale;
        Layer.SettingsChanged();

        H.World.LoadSceneNow(SceneNames.Title);
        H.Step(5);
        Check("title");
        H.Click((RectTransform)Layer.Gear.transform);
        Check("title settings");
        H.PressKey(KeyCode.F1);
        Check("title help");
        H.PressKey(KeyCode.Escape);
        // This click needs FriendButton within reach, so the Escape before it must have cleared
        // the way to the title.
        H.Click((RectTransform)GameObject.Find("FriendButton")!.transform);
        Check("friend screen");
        H.PressKey(KeyCode.Escape);
        // The cloud conflict question, as a phone signed in to the games service would ask it.
        var conflict = CloudConflictNoticeBuilder.Build();
        H.Step(); // it starts hidden
        conflict.canvas!.enabled = true;
        // Every row gets a five-digit number, so the check measures filled rows and not whatever
        // the builder left in them.
        foreach (var t in conflict.localRows.Concat(conflict.cloudRows)) t.text = "12345";
        Check("cloud conflict");
        // Destroyed at once, so the notice is gone from the draw list before the next screen is
        // checked.
        GameObject.DestroyImmediate(conflict.canvas.gameObject);

        H.World.LoadSceneNow(SceneNames.Manage);
        H.Step(5);
        Check("collection");

        SaveInfo.saveDinoCards(",0,2,5,8,11,14,17,20,");
        StartMatch();
        // Switched on by hand to measure it after the match has started, and off again below so
        // that it doesn't cover the board.
        UI.cardSelectUI!.enabled = true;
        H.Step(5);
        for (int i = 0; i < 5; i++)
        {
            var card = GameObject.Find("AllCards")!.transform.Find("Scroll View/Viewport/Content")!.GetChild(i);
            H.Click((RectTransform)card);
        }
        Check("card choice");
        UI.cardSelectUI.enabled = false;

        EmptyComputerTurns();
        RunTurnToPlayer();
        // Three dinos a side, so the match screen is measured with units on the board.
        foreach (var (row, cell, owner) in new[] { (0, 1, EPlayer.Player1), (2, 2, EPlayer.Player1), (5, 3, EPlayer.Player1), (8, 9, EPlayer.Player2), (11, 10, EPlayer.Player2), (14, 11, EPlayer.Player2) })
            Put(row, cell, owner);
        Settle();
        H.Step(3);
        Check("match");
        // The card slots leave both energy panels and the end-turn button whole.
        foreach (var other in new[] { "PlayerEnergyIndicator", "NpcEnergyIndicator", "EndTurnButton" })
        {
            var o = ((RectTransform)GameObject.Find(other)!.transform).ScreenRect;
            // Slots are numbered from 1 in the message but from 0 in the array. Any shared area
            // counts here, while CheckOverlaps lets up to 4 square pixels pass.
            for (int i = 1; i <= 5; i++)
                if (Overlap(((RectTransform)UI.cardSlots[i - 1]!.transform).ScreenRect, o) > 0)
                    _problems.Add($"match: card slot {i} covers part of {other}");
        }
        H.PressKey(KeyCode.Escape);
        // The frames run before measuring because a box still sliding would be judged by where it
        // is at that moment.
        H.Step(30);
        Check("leave popup");
        H.Click((RectTransform)GameObject.Find("PopupCancelButton")!.transform);
        H.Step(30);
        GC.processGameResult(EPlayer.Player2);
        // While the summary object or its component is missing, the expression is null, which is
        // not true, so the wait goes on instead of throwing.
        Assert.True(H.RunUntil(() => GameObject.Find(MatchSummary.ObjectName)?.GetComponent<MatchSummary>()?.Showing == true, 600));
        Check("match summary");

        Assert.True(_problems.Count == 0, $"{w}×{h} at {scale} %:\n" + string.Join("\n", _problems));
    }

    private void Check(string where)
    {
        // One frame runs first, so changes made just before the call reach the draw list.
        H.Step();
        float w = H.Platform.Width, h = H.Platform.Height;
        var buttons = new List<(Button B, Rect R, Canvas? Root)>();
        var texts = new List<(Text T, Rect R, float Scale)>();
        foreach (var item in H.World.UI.BuildDrawList())
        {
            var g = item.Graphic;
            var rect = item.ScreenRect;
            if (item.Clip is { } clip)
            {
                // The clip only decides whether an item is skipped. One that is partly visible is
                // still measured by its whole box, so a half-scrolled label is not reported for
                // the part that is cut away.
                var v = rect.Intersect(clip);
                if (v.width <= 0.5f || v.height <= 0.5f) continue;
            }
            if (item.Tint.a <= 0.01f || (g is Text { text.Length: 0 })) continue;
            if (rect.width <= 0.5f || rect.height <= 0.5f) continue;
            // A box that just touches the edge counts as off. In a 1024 px window a box at x 1024
            // is skipped, while one at x 1000 that is 100 px wide ends at 1100 and is reported.
            bool wholeOff = rect.x >= w || rect.y >= h || rect.x + rect.width <= 0 || rect.y + rect.height <= 0;
            if (wholeOff) continue; // slid away, as the hidden end-turn button
            string name = Path(g.transform);
            // Rotated pictures (the spinning sword) turn within their box.
            if (rect.x < -1 || rect.y < -1 || rect.x + rect.width > w + 1 || rect.y + rect.height > h + 1)
                _problems.Add($"{where}: {name} runs off the screen ({Fmt(rect)})");
            // Only the target graphic stands for the button, so its icon and label don't enter the
            // list as further controls.
            if (g.GetComponent<Button>() is { } b && b.targetGraphic == g) buttons.Add((b, rect, RootCanvas(g.transform)));
            if (g is Text t)
            {
                texts.Add((t, rect, item.Scale));
                // Drawn as the window draws it: shrunk to fit, but never below the smallest readable size.
                float px = t.FittedPixels(t.fontSize * item.Scale, rect.width, rect.height);
                float lineH = TextMetrics.LineHeight(px, t.bold);
                if (!t.wrap)
                {
                    float tw = TextMetrics.Width(t.text, px, t.bold);
                    if (tw > rect.width + 2) _problems.Add($"{where}: {name} \"{t.text}\" is {tw:0} px wide in a {rect.width:0} px box");
                    // Without wrapping, only line breaks in the text make new lines. The height
                    // may exceed the box by 0.35 of a line: two lines of 20 px need 40 px, which
                    // passes in a 34 px box (limit 41) and fails in a 30 px one (limit 37).
                    float th = t.text.Split('\n').Length * lineH;
                    if (th > rect.height + lineH * 0.35f) _problems.Add($"{where}: {name} \"{t.text}\" is {th:0} px tall in a {rect.height:0} px box");
                }
                else
                {
                    // Wrapped text is broken at the box width, so only its height is tested, with
                    // the same 0.35 line of slack.
                    int lines = TextMetrics.LineCount(t.text, px, t.bold, rect.width, true);
                    if (lines * lineH > rect.height + lineH * 0.35f)
                        _problems.Add($"{where}: {name} \"{t.text.Replace("\n", " / ")}\" takes {lines} lines ({lines * lineH:0} px) in a {rect.height:0} px box");
                }
            }
        }
        CheckOverlaps(where, buttons, texts);
    }

    // Two controls on one layer never overlap, and the gear, always on top, covers no words.
    private void CheckOverlaps(string where, List<(Button B, Rect R, Canvas? Root)> buttons, List<(Text T, Rect R, float Scale)> texts)
    {
        // A full-screen shade that closes its window on a click is no control beside others.
        buttons.RemoveAll(b => b.R.width * b.R.height > 0.8f * H.Platform.Width * H.Platform.Height);
        // Starting j after i compares each pair once. Buttons under different outermost canvases
        // may overlap, as a popup's do with the screen beneath it.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                if (buttons[i].Root == buttons[j].Root && Overlap(buttons[i].R, buttons[j].R) > 4)
                    _problems.Add($"{where}: {Path(buttons[i].B.transform)} overlaps {Path(buttons[j].B.transform)}");
        // Only the words of the topmost screen count: a covered screen is not being read.
        int top = texts.Select(x => RootCanvas(x.T.transform)).Where(c => c != Layer.Canvas).Select(c => c?.sortingOrder ?? 0).DefaultIfEmpty(0).Max();
        // The gear's own canvas was left out when top was found, so its sorting order can't push
        // the screen's labels below the limit.
        foreach (var (b, r, _) in buttons)
        {
            // Labels inside the gear are exempt, and a label without a canvas counts as order 0.
            // The area of the words is compared, so an empty end of a wide label may reach under
            // the gear.
            if (b != Layer.Gear) continue;
            foreach (var (t, tr, sc) in texts)
                if (!t.transform.IsChildOf(b.transform) && (RootCanvas(t.transform)?.sortingOrder ?? 0) >= top && Overlap(r, Ink(t, tr, sc)) > 4)
                    _problems.Add($"{where}: the gear covers {Path(t.transform)} \"{t.text}\"");
        }
    }

    // Where the letters of a label are, not its whole box.
    private static Rect Ink(Text t, Rect box, float scale)
    {
        // Measured at the unshrunk font size and capped at the box width, so text that is shrunk
        // to fit counts as filling the box.
        float tw = MathF.Min(box.width, TextMetrics.Width(t.text, t.fontSize * scale, t.bold));
        // The remainder picks the column: 0 left, 1 centre, 2 right. Alignment 4 gives 1, so 80 px
        // of words in a 200 px box at x 100 start at 160.
        int col = (int)t.alignment % 3;
        float x = col switch { 0 => box.x, 1 => box.x + (box.width - tw) / 2, _ => box.x + box.width - tw };
        return new Rect(x, box.y, tw, box.height);
    }

    private static float Overlap(Rect a, Rect b)
    {
        // The shared span is the nearer end minus the farther start: 0 to 10 and 8 to 20 share 2.
        // Both spans must be positive, or two negative ones would multiply into a false area for
        // boxes that lie apart diagonally.
        float w = MathF.Min(a.x + a.width, b.x + b.width) - MathF.Max(a.x, b.x);
        float h = MathF.Min(a.y + a.height, b.y + b.height) - MathF.Max(a.y, b.y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    private static Canvas? RootCanvas(Transform t)
    {
        Canvas? found = null;
        // The walk doesn't stop at the first canvas, so the outermost one wins and nested canvases
        // count as one layer. The result is null when there is none.
        for (var x = t; x != null; x = x.parent) if (x.gameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    private static string Fmt(Rect r) => string.Create(CultureInfo.InvariantCulture, $"{r.x:0},{r.y:0} {r.width:0}×{r.height:0}");

    private static string Path(Transform t)
    {
        var parts = new List<string>();
        // Keeps the object and up to three ancestors, outermost first, which is enough to find it
        // from a message.
        for (var x = t; x != null && parts.Count < 4; x = x.parent) parts.Insert(0, x.gameObject.name);
        return string.Join("/", parts);
    }
}
