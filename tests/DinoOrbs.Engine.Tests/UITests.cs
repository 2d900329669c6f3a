/*
 * Tests the UI through a harness that feeds pointer events and steps frames: clicks, canvas
 * scaling, scrolling, and whether rectangles, layouts and hover keep up with later changes. The
 * parameterised change tests share one path: build a small canvas, step and read it so that any
 * kept result exists, apply the change named by the case, then read again. Expected numbers are in
 * canvas units, which equal pixels in a 1280 by 720 window. Tests that resize the window step a
 * frame before they read the result.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

public class UITests : EngineTestBase
{
    /// <summary>
    /// The button is 200 by 80 around pos, measured from the canvas centre. At pos zero in a 1280
    /// by 720 window it spans 540 to 740 across and 320 to 400 up, so a click at (640, 360) hits it
    /// and one at (100, 100) misses. The returned list grows by one entry per onClick.
    /// </summary>
    private (Button button, List<string> clicks) MakeButton(Canvas canvas, Vector2 pos)
    {
        var go = GameObject.CreateUI("Btn", canvas.transform);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        ((RectTransform)go.transform).Place(new Vector2(0.5f, 0.5f), pos, new Vector2(200, 80));
        var clicks = new List<string>();
        b.onClick.AddListener(() => clicks.Add("click"));
        return (b, clicks);
    }

    [Fact]
    public void A_click_on_a_button_is_not_a_touch_and_a_click_beside_it_is()
    {
        var canvas = Canvas.Create("UI");
        var (button, clicks) = MakeButton(canvas, Vector2.Zero);
        var touches = new List<int>();
        new GameObject("Watcher").AddComponent<TouchWatcher>().Touches = touches;
        H.Step();
        H.Click(640, 360);
        H.Click(100, 100);
        Assert.Equal(new[] { "click" }, clicks);
        Assert.Single(touches);
        // The list still holds the first click, so a count of one afterwards means the disabled
        // button added nothing.
        button.interactable = false;
        H.Click(640, 360);
        Assert.Single(clicks);
    }

    /// <summary>
    /// Adds one entry for each frame that has a touch, so a touch reported over two frames would
    /// also fail the Assert.Single.
    /// </summary>
    private sealed class TouchWatcher : Component, IUpdatable
    {
        public List<int> Touches = null!;
        public void Update()
        {
            if (Input.touchCount > 0) Touches.Add(Time.frameCount);
        }
    }

    [Fact]
    public void Press_and_release_must_both_be_on_the_button()
    {
        var canvas = Canvas.Create("UI");
        var (_, clicks) = MakeButton(canvas, Vector2.Zero);
        H.Step();
        // The press lands on the button's centre and the release far outside it, one frame later.
        // Two steps let both arrive.
        H.Platform.Enqueue(0, InputEvent.Down(640, 360));
        H.Platform.Enqueue(1, InputEvent.Up(20, 20));
        H.Step(2);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, so the whole reference area fits.
    /// For 1024 by 600 these are 0.8 and about 0.83, which gives 0.8.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1024, 600, 0.8f)]
    public void The_canvas_is_laid_out_at_reference_size_and_scaled_to_the_window(int w, int h, float scale)
    {
        H.Platform.Width = w;
        H.Platform.Height = h;
        var canvas = Canvas.Create("UI");
        var (_, clicks) = MakeButton(canvas, new Vector2(300, 100));
        H.Step();
        Assert.Equal(scale, canvas.scaleFactor, 3);
        var rt = (RectTransform)canvas.transform.GetChild(0);
        var r = rt.ScreenRect;
        Assert.Equal(200 * scale, r.width, 2);
        // The offset of 300 units scales with the window: at 2560 wide the centre is 1280 + 600 =
        // 1880, at 1024 wide it is 512 + 240 = 752.
        Assert.Equal(w / 2f + 300 * scale, r.center.X, 2);
        H.Click(rt);
        Assert.Single(clicks);
    }

    // The screen rectangle is kept between asks: whatever moves or resizes it, or a parent of it,
    // must show at the next ask.
    [Theory]
    [InlineData("its size")]
    [InlineData("its place")]
    [InlineData("its parent's place")]
    [InlineData("its parent's scale")]
    [InlineData("its pivot")]
    [InlineData("the window")]
    public void A_screen_rectangle_follows_what_it_is_made_of(string change)
    {
        var canvas = Canvas.Create("UI");
        var panel = (RectTransform)GameObject.CreateUI("Panel", canvas.transform).transform;
        var box = (RectTransform)GameObject.CreateUI("Box", panel).transform;
        box.sizeDelta = new Vector2(80, 40);
        H.Step();
        // This read makes any kept rectangle before the change. Without it the later read would be
        // the first one and could not be stale.
        var before = box.ScreenRect;
        // Only the window case steps a frame. The other changes must show in the very next read.
        switch (change)
        {
            case "its size": box.sizeDelta = new Vector2(120, 40); break;
            case "its place": box.anchoredPosition = new Vector2(30, 0); break;
            case "its parent's place": panel.anchoredPosition = new Vector2(0, 50); break;
            case "its parent's scale": panel.localScale = new Vector3(2, 2, 1); break;
            case "its pivot": box.pivot = new Vector2(0, 0); break;
            case "the window": H.Platform.Width = 2560; H.Platform.Height = 1440; H.Step(); break;
        }
        Span<Vector3> c = stackalloc Vector3[4];
        box.GetWorldCorners(c);
        var now = box.ScreenRect;
        Assert.NotEqual((before.x, before.y, before.width, before.height), (now.x, now.y, now.width, now.height));
        // Corners 0 and 2 are diagonal opposites, so their difference is the size. Comparing with
        // them catches a rectangle that changed but to the wrong place.
        Assert.Equal((c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y), (now.x, now.y, now.width, now.height));
    }

    [Fact]
    public void A_disabled_canvas_hides_and_silences_its_buttons()
    {
        var canvas = Canvas.Create("UI");
        var (_, clicks) = MakeButton(canvas, Vector2.Zero);
        canvas.enabled = false;
        H.Step();
        H.Click(640, 360);
        Assert.Empty(clicks);
        Assert.Empty(H.World.UI.DrawList);
    }

    [Fact]
    public void Grid_layout_places_children_in_rows_and_a_scroll_list_scrolls_within_bounds()
    {
        var canvas = Canvas.Create("UI");
        var view = GameObject.CreateUI("Viewport", canvas.transform);
        var viewRt = ((RectTransform)view.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        view.AddComponent<Image>();
        view.AddComponent<Mask>();
        var content = GameObject.CreateUI("Content", view.transform);
        var contentRt = (RectTransform)content.transform;
        contentRt.anchorMin = new Vector2(0, 1);
        contentRt.anchorMax = new Vector2(1, 1);
        contentRt.pivot = new Vector2(0.5f, 1);
        // The anchors span the viewport's width, so a zero delta gives 300 across. The height
        // comes from fitContent, and the pivot on the top edge makes the content grow downwards.
        contentRt.sizeDelta = new Vector2(0, 0);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.fitContent = true;
        for (int i = 0; i < 7; i++) GameObject.CreateUI($"Item{i}", content.transform).AddComponent<Image>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = contentRt;
        scroll.viewport = viewRt;
        H.Step();
        // Seven items in three columns need three rows of 100.
        Assert.Equal(300, contentRt.rect.height, 2);
        // Index 4 is the second column of the second row (4 % 3 = 1, 4 / 3 = 1), hence 100 right
        // of the first item and 100 below it, with y pointing up.
        var item4 = (RectTransform)content.transform.GetChild(4);
        var first = (RectTransform)content.transform.GetChild(0);
        Assert.Equal(first.ScreenRect.x + 100, item4.ScreenRect.x, 2);
        Assert.Equal(first.ScreenRect.y - 100, item4.ScreenRect.y, 2);
        // The content is 300 tall in a view of 200, so there are only 100 units to scroll. Both
        // calls overshoot and must stop at the ends, 1 and then 0.
        scroll.ScrollBy(1000);
        H.World.UI.Layout();
        Assert.Equal(1f, scroll.normalizedPosition, 3);
        scroll.ScrollBy(-5000);
        H.World.UI.Layout();
        Assert.Equal(0f, scroll.normalizedPosition, 3);
        // Items scrolled out of the viewport are clipped away from drawing.
        H.Step();
        // Position 0 is the top of the list: rows one and two fill the 200 units, and Item6 in row
        // three starts just below the viewport's edge.
        Assert.DoesNotContain(H.World.UI.DrawList, d => d.Graphic.gameObject.name == "Item6");
    }
}

public class RectFollowsTests : EngineTestBase
{
    // A child stretched over its parent, read once (so any kept rectangle is made), then one change up the chain.
    [Theory]
    [InlineData("parent resized", 400, 100)]
    [InlineData("parent re-anchored", 1200, 100)]
    [InlineData("grandparent resized", 600, 50)]
    [InlineData("moved under another parent", 500, 500)]
    [InlineData("window resized", 720, 360)]
    public void A_rectangle_follows_every_change_above_it(string change, float width, float height)
    {
        var canvas = Canvas.Create("UI");
        var outer = (RectTransform)GameObject.CreateUI("Outer", canvas.transform).transform;
        outer.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 200));
        var panel = (RectTransform)GameObject.CreateUI("Panel", outer).transform;
        panel.Stretch();
        // With zero offsets the panel takes exactly the span of its anchors, 300 by 100 of the
        // outer 600 by 200, and the stretched child takes the same.
        panel.anchorMax = new Vector2(0.5f, 0.5f); // half of the outer rectangle each way
        var other = (RectTransform)GameObject.CreateUI("Other", canvas.transform).transform;
        other.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1000));
        var child = (RectTransform)GameObject.CreateUI("Child", panel).transform;
        child.Stretch();
        H.Step();
        Assert.Equal(new Vector2(300, 100), new Vector2(child.rect.width, child.rect.height));
        switch (change)
        {
            // sizeDelta is added to the anchor span: 300 + 100 = 400.
            case "parent resized": panel.sizeDelta = new Vector2(100, 0); break;
            // The anchors now span from -1.5 to 0.5, twice the outer width of 600.
            case "parent re-anchored": panel.anchorMin = new Vector2(-1.5f, 0); break;
            case "grandparent resized": outer.sizeDelta = new Vector2(1200, 100); break;
            // The anchors stay at one half, now of a parent of 1000 by 1000.
            case "moved under another parent": panel.SetParent(other, false); break;
            case "window resized":
                // Half the canvas, which is 1440 units wide in an 800×400 window.
                panel.SetParent(canvas.transform, false);
                Assert.Equal(640, child.rect.width);
                H.Platform.Width = 800;
                // The height ratio 400 / 720 is smaller than 800 / 1280 and sets the scale, so the
                // canvas is 1440 by 720 and half of it is 720 by 360.
                H.Platform.Height = 400;
                H.Step();
                break;
        }
        Assert.Equal(width, child.rect.width, 2);
        Assert.Equal(height, child.rect.height, 2);
    }
}

/// <summary>
/// Checks that localPosition, anchoredPosition and the anchors agree after each of them is written
/// in turn. No frame is stepped between the changes, so each read must already be up to date.
/// </summary>
public class LocalPositionFollowsTests : EngineTestBase
{
    [Fact]
    public void A_corner_anchored_child_keeps_to_the_corner_through_every_change()
    {
        var canvas = Canvas.Create("UI");
        var panel = (RectTransform)GameObject.CreateUI("Panel", canvas.transform).transform;
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var badge = (RectTransform)GameObject.CreateUI("Badge", panel).transform;
        badge.Place(Vector2.One, Vector2.Zero, new Vector2(10, 10));
        H.Step();
        // Local positions count from the parent's centre, so the top right corner of a 200 by 100
        // panel is (100, 50).
        Assert.Equal(new Vector3(100, 50, 0), badge.localPosition);
        panel.sizeDelta = new Vector2(400, 100);
        Assert.Equal(new Vector3(200, 50, 0), badge.localPosition);
        badge.anchoredPosition = new Vector2(-5, 0);
        Assert.Equal(new Vector3(195, 50, 0), badge.localPosition);
        // Writing the local position has to change the offset from the anchor: with the corner at
        // (200, 50), the new offset is (-190, -30).
        badge.localPosition = new Vector3(10, 20, 3);
        Assert.Equal(new Vector3(10, 20, 3), badge.localPosition);
        // The offset is kept while the anchor goes from the top right corner to the bottom left, a
        // shift of 400 by 100. The result is (-390, -80), and z stays 3.
        badge.anchorMin = badge.anchorMax = Vector2.Zero;
        Assert.Equal(new Vector3(10, 20, 3) - new Vector3(400, 100, 0), badge.localPosition);
        Assert.Equal(canvas.transform.position + new Vector3(-390, -80, 3), badge.position);
    }
}

public class LayoutFollowsTests : EngineTestBase
{
    // A row of three 100-wide items, 10 apart, settled for a few frames; then one change, and the
    // row must be laid out as a fresh layout would lay it (centre x of each shown item).
    [Theory]
    [InlineData("an item widened", new float[] { 50, 210, 370 })]
    [InlineData("an item hidden", new float[] { 50, 160 })]
    [InlineData("an item destroyed", new float[] { 50, 160 })]
    [InlineData("an item moved by hand", new float[] { 50, 160, 270 })]
    [InlineData("an item added", new float[] { 50, 160, 270, 380 })]
    [InlineData("the order changed", new float[] { 50, 160, 270 })]
    [InlineData("the spacing changed", new float[] { 50, 170, 290 })]
    [InlineData("the padding changed", new float[] { 70, 180, 290 })]
    [InlineData("centred in a wider row", new float[] { 150, 260, 370 })]
    public void A_settled_layout_follows_every_change_it_reads(string change, float[] centres)
    {
        var canvas = Canvas.Create("UI");
        var row = GameObject.CreateUI("Row", canvas.transform);
        // The row is exactly as wide as its content, 3 * 100 + 2 * 10 = 320, and its pivot is on
        // the left edge, so widening it later leaves that edge in place.
        var rowRt = ((RectTransform)row.transform).Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(320, 100), new Vector2(0, 0.5f));
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10;
        var items = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            var rt = (RectTransform)GameObject.CreateUI($"Item{i}", row.transform).transform;
            rt.sizeDelta = new Vector2(100, 50);
            items.Add(rt);
        }
        // Several idle frames let the layout settle, so that a group which skips unchanged rows
        // would have nothing pending when the change comes.
        H.Step(3);
        Assert.Equal(new float[] { 50, 160, 270 }, Centres(row));
        switch (change)
        {
            // The second item now runs from 110 to 310, centre 210, and the third starts at 320,
            // centre 370.
            case "an item widened": items[1].sizeDelta = new Vector2(200, 50); break;
            case "an item hidden": items[1].gameObject.SetActive(false); break;
            case "an item destroyed": GameObject.Destroy(items[1].gameObject); break;
            case "an item moved by hand": items[1].anchoredPosition = new Vector2(900, 0); break;
            case "an item added": ((RectTransform)GameObject.CreateUI("Item3", row.transform).transform).sizeDelta = new Vector2(100, 50); break;
            // Centres reads the items in sibling order, so a row left as it was would give 160,
            // 270, 50.
            case "the order changed": items[0].SetAsLastSibling(); break;
            case "the spacing changed": group.spacing = 20; break;
            case "the padding changed": group.paddingLeft = 20; break;
            // The spare width is 520 - 320 = 200, and half of it shifts each item by 100.
            case "centred in a wider row": group.center = true; rowRt.sizeDelta = new Vector2(520, 100); break;
        }
        // A destroyed item goes at the end of a frame, so the second step is the one that lays out
        // the row without it.
        H.Step(2);
        Assert.Equal(centres, Centres(row));
    }

    /// <summary>
    /// Skips hidden and destroyed items, and rounds so that whole arrays can be compared exactly.
    /// </summary>
    private static float[] Centres(GameObject row) => row.transform.Children
        .Where(t => t.gameObject.activeSelf && !t.gameObject.IsDestroyed)
        .Select(t => MathF.Round(((RectTransform)t).anchoredPosition.X, 2)).ToArray();
}

public class PointerStandingStillTests : EngineTestBase
{
    // Each change happens while the pointer rests on a button above another canvas's; the hover must follow it.
    public static TheoryData<string> Changes => new()
    {
        "a button placed over it", "moved away", "no longer a pointer target", "deactivated",
        "its sibling brought to the front", "the other canvas sorted above", "the canvas resized", "its image destroyed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_graphic_under_a_still_pointer_follows_the_change(string change)
    {
        var canvas = Canvas.Create("UI");
        var below = Button(canvas, "Below");
        var sibling = Button(canvas, "Sibling");
        sibling.SetActive(false);
        // The lower sorting order puts this canvas beneath the first, so OnOther is hovered only
        // once nothing on the first canvas catches the pointer.
        var other = Canvas.Create("Other", sortingOrder: -1);
        var onOther = Button(other, "OnOther");
        // The only pointer event in the test. Whatever hover changes later must come from the UI
        // being checked again, not from a move.
        H.Platform.Enqueue(0, InputEvent.Move(640, 360));
        H.Step(3);
        Assert.Equal("Below", H.World.UI.Hovered?.gameObject.name);

        // Each arm makes its change and gives the name expected under the pointer. Sibling, once
        // shown, would cover Below, so moving Below last keeps it hovered. In the 2560 by 1440
        // window the buttons span 1080 to 1480 across, so the pointer at 640 is over nothing and
        // the result is null.
        string? expected = change switch
        {
            "a button placed over it" => Do(() => Button(canvas, "Over"), "Over"),
            "moved away" => Do(() => ((RectTransform)below.transform).anchoredPosition = new Vector2(400, 0), "OnOther"),
            "no longer a pointer target" => Do(() => below.GetComponent<Image>()!.raycastTarget = false, "OnOther"),
            "deactivated" => Do(() => below.SetActive(false), "OnOther"),
            "its sibling brought to the front" => Do(() => { sibling.SetActive(true); below.transform.SetAsLastSibling(); }, "Below"),
            "the other canvas sorted above" => Do(() => other.sortingOrder = 5, "OnOther"),
            "the canvas resized" => Do(() => { H.Platform.Width = 2560; H.Platform.Height = 1440; }, null),
            "its image destroyed" => Do(() => GameObject.Destroy(below.GetComponent<Image>()), "OnOther"),
            _ => throw new ArgumentException(change),
        };
        H.Step(2);
        Assert.Equal(expected, H.World.UI.Hovered?.gameObject.name);
        _ = onOther;
    }

    /// <summary>
    /// Lets a switch arm, which must be an expression, run an action first and then yield the
    /// expected name.
    /// </summary>
    private static string? Do(Action a, string? then)
    {
        a();
        return then;
    }

    /// <summary>
    /// Each button gets the same place and size, so they overlap fully and only sibling and canvas
    /// order decide which one is hovered.
    /// </summary>
    private static GameObject Button(Canvas canvas, string name)
    {
        var go = GameObject.CreateUI(name, canvas.transform);
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        ((RectTransform)go.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        return go;
    }
}
