using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>
/// The short line that answers a refused click, next to the pointer, with a small shake: a
/// click that does nothing must still say why. One per scene, made on first use.
/// </summary>
public class RefusalNote : Component, IUpdatable
{
    public const string ObjectName = "RefusalNote";
    public const int SortingOrder = 1100; // over the hover tooltip: the answer to a click matters more
    private const float ShowSeconds = 1.8f, ShakeSeconds = 0.3f;
    private const int FontSize = 20;

    private RectTransform _box = null!;
    private Text _text = null!;
    private float _shownAt = -100f;
    private Vector2 _at;
    private Func<bool>? _stillTrue;

    /// <summary>What the note says now; empty when hidden.</summary>
    public string Shown => _box.gameObject.activeSelf ? _text.text : "";

    /// <summary>
    /// Shows the answer beside the pointer. With <paramref name="stillTrue"/> the note goes as soon
    /// as its reason no longer holds (a card chosen meanwhile, the turn gone to the other side).
    /// </summary>
    public static void Say(string text, Func<bool>? stillTrue = null)
    {
        var note = GameObject.Find(ObjectName)?.GetComponent<RefusalNote>() ?? Build();
        note.Show(text);
        note._stillTrue = stillTrue;
    }

    /// <summary>What the scene's note says now, for whoever checks it (empty when none shows).</summary>
    public static string Current() => GameObject.Find(ObjectName)?.GetComponent<RefusalNote>()?.Shown ?? "";

    private static RefusalNote Build()
    {
        var canvas = Canvas.Create(ObjectName, SortingOrder);
        var note = canvas.gameObject.AddComponent<RefusalNote>();
        var box = UiFactory.Panel("RefusalBox", canvas.transform, Palette.Night.WithAlpha(0.94f), 10);
        var img = box.gameObject.GetComponent<Image>()!;
        img.raycastTarget = false;
        img.borderColor = Palette.Danger;
        var text = UiFactory.Label("RefusalText", box, "", FontSize, TextAnchor.MiddleCenter, Palette.Text, bold: true);
        text.wrap = false;
        text.raycastTarget = false;
        note._box = box;
        note._text = text;
        box.gameObject.SetActive(false);
        return note;
    }

    private void Show(string text)
    {
        _text.text = text;
        _shownAt = Time.unscaledTime;
        var canvas = GetComponent<Canvas>()!;
        gameObject.World.UI.Layout(); // a note made this frame has no size yet
        float s = MathF.Max(0.01f, canvas.scaleFactor);
        var size = ((RectTransform)canvas.transform).sizeDelta;
        float w = MathF.Min(text.Length * FontSize * 0.56f + 32, MathF.Max(40, size.X - 16)), h = FontSize + 18;
        // Above the pointer, kept on the screen.
        var p = Input.mousePosition;
        float x = Math.Clamp(p.X / s - w / 2, 8, MathF.Max(8, size.X - 8 - w));
        float y = Math.Clamp(p.Y / s + 30, 8, MathF.Max(8, size.Y - 8 - h));
        _at = new Vector2(x, y);
        _box.Place(Vector2.Zero, _at, new Vector2(w, h), Vector2.Zero);
        _box.gameObject.SetActive(true);
    }

    private bool StillTrue()
    {
        try { return _stillTrue?.Invoke() ?? true; }
        catch (Exception e)
        {
            Debug.LogWarning($"Refusal note: its reason could not be checked: {e.Message}");
            return false;
        }
    }

    public void Update()
    {
        if (!_box.gameObject.activeSelf) return;
        float age = Time.unscaledTime - _shownAt;
        if (age >= ShowSeconds || !StillTrue())
        {
            _box.gameObject.SetActive(false);
            _stillTrue = null;
            return;
        }
        float dx = age < ShakeSeconds && !Motion.IsReduced ? MathF.Sin(age * 60f) * 6f * (1 - age / ShakeSeconds) : 0;
        _box.anchoredPosition = _at + new Vector2(dx, 0);
    }
}
