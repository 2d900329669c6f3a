/*
 * Shows two leaderboards side by side, points on the left and levels on the right, in a canvas of
 * its own. Open removes any earlier view, adds this component to a new canvas and has Build create
 * all the widgets. The scores are read from the games service once, during Build, so a later
 * change shows only when the view is opened again. The close button and the Escape key both
 * destroy the canvas object, and the view with it.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Services.Screens;

/// <summary>The games service's view of the game's leaderboards, over the current scene.</summary>
public sealed class LeaderboardView : Component, IUpdatable
{
    public const string ObjectName = "LeaderboardView";
    private const int Rows = 8;

    public static LeaderboardView Open(IGamesService games, string scoreLeaderboardId, string levelLeaderboardId)
    {
        // Found by name, so the canvas must keep ObjectName for a second Open to replace the first
        // view instead of stacking on it.
        var old = GameObject.Find(ObjectName);
        if (old != null) GameObject.DestroyImmediate(old);
        var canvas = Canvas.Create(ObjectName, sortingOrder: 900);
        var view = canvas.gameObject.AddComponent<LeaderboardView>();
        view.Build(canvas.transform, games, scoreLeaderboardId, levelLeaderboardId);
        return view;
    }

    private void Build(Transform root, IGamesService games, string scoreLeaderboardId, string levelLeaderboardId)
    {
        UiFactory.Panel("LeaderboardBackdrop", root, Color.FromHex(0x05080B, 0.8f), 0, border: false).Stretch();
        var panel = UiFactory.Panel("LeaderboardPanel", root, Palette.Panel, 20);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980, 580));
        var title = UiFactory.Label("LeaderboardTitle", panel, Texts.Get("board.title"), 40, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        ((RectTransform)title.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -45), new Vector2(900, 60), new Vector2(0.5f, 0.5f));

        // Each entry holds the suffix for the object name, the leaderboard id and the text key of
        // the heading; the first goes left, the second right.
        var boards = new[] { ("POINTS", scoreLeaderboardId, "board.points"), ("LEVEL", levelLeaderboardId, "board.level") };
        for (int b = 0; b < boards.Length; b++)
        {
            var (name, id, caption) = boards[b];
            var col = UiFactory.Panel("Board_" + name, panel, Palette.PanelLight, 14);
            // Columns 430 wide centred at -230 and 230 span -445 to -15 and 15 to 445, which
            // leaves a gap of 30 inside the 980 wide panel.
            col.Place(new Vector2(0.5f, 0.5f), new Vector2(b == 0 ? -230 : 230, -20), new Vector2(430, 400));
            var head = UiFactory.Label("BoardName", col, Texts.Get(caption), 28, TextAnchor.MiddleCenter, Palette.Text, bold: true);
            ((RectTransform)head.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(400, 40), new Vector2(0.5f, 0.5f));
            var entries = games.GetLeaderboard(id);
            if (entries.Count == 0)
            {
                var none = UiFactory.Label("NoScores", col, Texts.Get("board.none"), 22, TextAnchor.MiddleCenter, Palette.TextDim);
                ((RectTransform)none.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
            }
            // Rows step down by 38 from -80, so the eighth is centred at -346 and ends at -363,
            // inside the 400 high column; a ninth would end at -401.
            for (int i = 0; i < Math.Min(Rows, entries.Count); i++)
            {
                var e = entries[i];
                bool me = e.PlayerId == games.PlayerId;
                // The rank is the position in the list, so the order comes from the service and
                // equal scores get different numbers. The player's own row takes the current
                // UserName, or the name stored with the entry when that is empty.
                var row = UiFactory.Label("Row" + i, col, $"{i + 1}.  {PlayerNames.Clean(me && games.UserName.Length > 0 ? games.UserName : e.UserName)}", 22, TextAnchor.MiddleLeft, me ? Palette.Accent : Palette.Text, bold: me);
                ((RectTransform)row.transform).Place(new Vector2(0f, 1f), new Vector2(24, -80 - i * 38), new Vector2(280, 34), new Vector2(0f, 0.5f));
                // Invariant culture keeps the number's form independent of the system's language.
                var score = UiFactory.Label("Score" + i, col, e.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), 22,
                    TextAnchor.MiddleRight, me ? Palette.Accent : Palette.Text, bold: true);
                ((RectTransform)score.transform).Place(new Vector2(1f, 1f), new Vector2(-24, -80 - i * 38), new Vector2(120, 34), new Vector2(1f, 0.5f));
            }
        }
        var close = UiFactory.Button("LeaderboardCloseButton", panel, Texts.Get("common.close"), () => GameObject.Destroy(gameObject), Palette.ButtonSecondary, 24);
        ((RectTransform)close.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 45), new Vector2(200, 56), new Vector2(0.5f, 0.5f));
    }

    public void Update()
    {
        // The back key closes the view, not the scene under it.
        if (Input.GetKeyDown(KeyCode.Escape)) GameObject.Destroy(gameObject);
    }
}
