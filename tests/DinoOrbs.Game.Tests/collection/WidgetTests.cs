/*
 * Checks single widgets: grid sizing, the pulsing button, the frame-rate label and the card
 * button. Most tests build the widget by hand and step the host, so that its own start and update
 * code runs before the values are read. The card routing test instead swaps in a small Play scene
 * whose FakeUi records the calls that a tap produces.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Collection;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Scenes;

namespace DinoOrbs.Game.Tests.Collection;

public class WidgetTests : SceneTestBase
{
    /// <summary>
    /// The expected values fit rows = min(cnt / minCols, maxRow) + 1 and columns = cnt / rows
    /// rounded up. For 7 cards, 7 / 5 gives 1, so 2 rows of 4; for 30, 6 is capped at 2, so 3 rows
    /// of 10. The last two rows cover no cards, which gives no columns, and a minimum of 0, where
    /// the cap alone decides.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 1, 2, 5)]
    [InlineData(7, 5, 3, 2, 4)]
    [InlineData(30, 5, 2, 3, 10)]
    [InlineData(0, 5, 2, 1, 0)]
    [InlineData(3, 0, 2, 3, 1)]
    public void SetDynamicGrid_fits_rows_and_columns(int cnt, int minCols, int maxRow, int rows, int cols)
    {
        var go = GameObject.CreateUI("Grid", Canvas.Create("C").transform);
        ((RectTransform)go.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 400));
        var grid = go.AddComponent<GridLayoutGroup>();
        var dg = go.AddComponent<DynamicGrid>();
        // Lets the component do its own first sizing from the screen, so that the size kept in
        // before is the settled one and a change can only come from SetDynamicGrid.
        H.Step();
        var before = grid.cellSize;
        dg.SetDynamicGrid(cnt, minCols, maxRow);
        Assert.Equal((rows, cols), (dg.Rows, dg.Columns));
        if (cols == 0) Assert.Equal(before, grid.cellSize);
        else
        {
            // The gaps between columns come off the width before it is shared: with 5 columns and
            // a spacing of 20, (1000 - 80) / 5 = 184.
            float expectW = (1000 - grid.spacing.X * (cols - 1)) / cols;
            Assert.Equal(expectW, grid.cellSize.X, 3);
            Assert.True(float.IsFinite(grid.cellSize.Y));
        }
    }

    [Fact]
    public void autoResizeCell_takes_fractions_of_the_screen()
    {
        var go = GameObject.CreateUI("Grid", Canvas.Create("C").transform);
        var grid = go.AddComponent<GridLayoutGroup>();
        go.AddComponent<DynamicGrid>();
        H.Step();
        // The grid is given no size of its own here; the cell follows the 1280 by 720 screen after
        // a single step.
        Assert.Equal(1280 * DynamicGrid.cellWidthRate, grid.cellSize.X, 3);
        Assert.Equal(720 * DynamicGrid.cellHeightRate, grid.cellSize.Y, 3);
        Assert.Equal(20f, grid.spacing.X, 3);
    }

    [Fact]
    public void LiveButton_steps_every_eleventh_frame()
    {
        var go = GameObject.CreateUI("B", Canvas.Create("C").transform);
        var live = go.AddComponent<LiveButton>();
        var seen = new List<float>();
        for (int i = 0; i < 55; i++)
        {
            H.Step();
            seen.Add(go.transform.localScale.X);
        }
        // Each index is that of the later frame of a pair. Index 0 is the first step, so a change
        // at 10 happens on the eleventh, and 55 steps just reach the fifth change at 54.
        int[] changes = Enumerable.Range(1, seen.Count - 1).Where(i => MathF.Abs(seen[i] - seen[i - 1]) > 1e-4f).ToArray();
        Assert.Equal(new[] { 10, 21, 32, 43, 54 }, changes);
        Assert.Equal(1f, seen[9], 3);
        Assert.Equal(new[] { 1.1f, 1.0f, 0.9f, 1.0f, 1.1f }, changes.Select(i => MathF.Round(seen[i], 3)));
        // The scale stands at 1.1 here, so the return to one is the work of this call.
        live.initLiveButton();
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void Fps_label_reads_zero_until_the_first_second_passes()
    {
        var fps = new GameObject("Fps").AddComponent<FPSDisplayScript>();
        // Thirty frames stay short of the first full second, so no count has been taken yet.
        H.Step(30);
        Assert.Equal(0, fps.lastFPS);
        H.RunSeconds(1.1f);
        Assert.InRange(fps.lastFPS, 59, 62);
    }

    [Fact]
    public void Card_button_shows_its_row_and_is_never_selected_when_new()
    {
        var go = GameObject.Instantiate(CardButtonPrefabs.ManageCardButtonPrefab);
        var m = go.GetComponent<CardButtonModel>()!;
        // Selected on purpose before the row is set, to show that setDinoInfo clears the flag and
        // hides the selection image.
        m.setSelectFlag(true);
        // Damage, life and energy all differ, so no two labels can swap unseen. The catalogue's energy
        // is always the smaller of the other two, so one value is set apart from row 60 (4, 5, 4).
        var row = DinoLibrary.Dinos[60] with { Energy = 3 };
        m.setDinoInfo(row);
        Assert.Same(CardArt.card_image[0], go.transform.Find(CardButtonModel.PictureName)!.gameObject.GetComponent<Image>()!.sprite);
        Assert.Equal(new[] { "4", "5", "3" }, new[] { m.Label(0)!.text, m.Label(1)!.text, m.Label(2)!.text });
        Assert.False(m.getSelectFlag());
        Assert.False(go.transform.Find(CardButtonModel.SelectImageName)!.gameObject.GetComponent<Image>()!.enabled);
        Assert.Same(CardArt.ClassSymbol(1), go.transform.Find("ClassBadge/ClassSymbol")!.gameObject.GetComponent<Image>()!.sprite);
        Assert.Equal(row, m.getDinoInfo());
    }

    /// <summary>
    /// Stands in for the scene's UI and keeps each call as text in order, so one comparison checks
    /// the method, the dino and the flag.
    /// </summary>
    private sealed class FakeUi : Component, ICardButtonTarget
    {
        public bool IsCardSelectionOpen { get; set; }
        public readonly List<string> Calls = new();
        public void CardButtonFunction(DinoInfo d) => Calls.Add("card " + d.DinoIndex);
        public void SelectCardButtonFunction(DinoInfo d, bool fromSelect, GameObject b) => Calls.Add($"select {d.DinoIndex} {fromSelect}");
    }

    [Fact]
    public void Card_tap_is_routed_by_the_open_scene()
    {
        Load(SceneNames.Dummy);
        var c = GameObject.Instantiate(CardButtonPrefabs.ManageCardButtonPrefab);
        c.GetComponent<CardButtonModel>()!.setDinoInfo(DinoLibrary.Dinos[4]);
        // No UI target has been set up for this scene; the tap must simply pass without throwing.
        c.GetComponent<CardButtonModel>()!.CardButtonFunction();

        // Replaces the builder of the Play scene, so it must come before the Load that uses it.
        H.World.RegisterScene(SceneNames.Play, () =>
        {
            new GameObject("UIManager").AddComponent<FakeUi>();
            var canvas = Canvas.Create("PlayUI");
            var select = GameObject.CreateUI(CardButtonModel.SelectCardsParentName, canvas.transform);
            var card = GameObject.Instantiate(CardButtonPrefabs.Named("PlayCard"), select.transform);
            card.GetComponent<CardButtonModel>()!.setDinoInfo(DinoLibrary.Dinos[4]);
        });
        Load(SceneNames.Play);
        var ui = Obj("UIManager").GetComponent<FakeUi>()!;
        var model = Obj("PlayCard").GetComponent<CardButtonModel>()!;
        model.CardButtonFunction();
        // The same card is tapped twice, and only this flag differs: closed gives the plain card
        // call, open gives the select call with True.
        ui.IsCardSelectionOpen = true;
        ClickOn("PlayCard");
        Assert.Equal(new[] { "card 4", "select 4 True" }, ui.Calls);
    }
}
