using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Comfort;

/// <summary>
/// The name entry of the settings: a click (or Enter on it) starts typing, and while it types
/// every key is a letter (M, L, the digits and Space too). Enter keeps the name, Escape leaves it
/// as it was; the answer (taken, trimmed, refused and why) shows as a notice.
/// </summary>
public sealed class NameField : Component, IUpdatable
{
    private const int MaxTyped = 64;

    public ComfortLayer? layer;
    public Text? label;
    public Image? box;
    /// <summary>The on-screen keys a gamepad types with, shown while a pad edits the name.</summary>
    public RectTransform? keys;
    private string _typed = "";
    private bool _waiting, _lower;

    public bool Editing { get; private set; }
    public string Shown => label?.text ?? "";
    public bool KeysShown => keys != null && keys.gameObject.activeSelf;

    private const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ1234567890-_.";

    /// <summary>Builds the on-screen keys: letters, digits and -_., then space, a case switch, delete and done.</summary>
    public RectTransform BuildKeys(Transform root)
    {
        var panel = UiFactory.Panel("NameKeys", root, Palette.Panel, 14);
        panel.Place(0.5f, 0, 0, 12, 640, 216, 0.5f, 0);
        for (int i = 0; i < Letters.Length; i++)
        {
            char c = Letters[i];
            var k = UiFactory.Button("NameKey_" + c, panel, c.ToString(), () => Add(c), Palette.ButtonSecondary, 20);
            ((RectTransform)k.transform).Place(0, 1, 12 + i % 13 * 48, -12 - i / 13 * 48, 42, 42, 0, 1);
        }
        (string Name, string Label, Action Do, float X, float W)[] wide =
        {
            ("NameKey_Space", "␣", () => Add(' '), 12, 234),
            ("NameKey_Case", "⇧", () => { _lower = !_lower; Relabel(); }, 252, 90),
            ("NameKey_Delete", "⌫", DeleteOne, 348, 90),
            ("NameKey_Done", "✓", Commit, 444, 184),
        };
        foreach (var (name, text, act, x, w) in wide)
        {
            var k = UiFactory.Button(name, panel, text, act, name == "NameKey_Done" ? Palette.Good : Palette.ButtonSecondary, 22);
            ((RectTransform)k.transform).Place(0, 1, x, -156, w, 46, 0, 1);
        }
        panel.gameObject.SetActive(false);
        return keys = panel;
    }

    private void Add(char c)
    {
        if (!Editing) return;
        char typed = _lower ? char.ToLowerInvariant(c) : c;
        if (_typed.Length < MaxTyped) _typed += typed;
        Refresh();
    }

    private void DeleteOne()
    {
        if (!Editing || _typed.Length == 0) return;
        // One character as a reader sees it: an accented letter or an emoji goes whole.
        var starts = System.Globalization.StringInfo.ParseCombiningCharacters(_typed);
        _typed = _typed[..starts[^1]];
        Refresh();
    }

    private void Relabel()
    {
        if (keys == null) return;
        foreach (var t in keys.gameObject.GetComponentsInChildren<Text>())
            if (t.text.Length == 1 && char.IsLetter(t.text[0])) t.text = _lower ? t.text.ToLowerInvariant() : t.text.ToUpperInvariant();
    }

    protected override void Start() => Refresh();

    public void BeginEdit()
    {
        if (_waiting) return;
        Editing = true;
        _typed = SaveInfo.getSavedPlayerName();
        Input.textFocus = this;
        if (Input.lastPressWasPad) ShowKeys();
        Refresh();
    }

    public void Cancel()
    {
        if (!Editing) return;
        Editing = false;
        Release();
        Refresh();
    }

    public void Commit()
    {
        if (!Editing) return;
        Editing = false;
        Release();
        _waiting = true;
        Refresh();
        PlayerNameChange.Request(_typed, outcome =>
        {
            _waiting = false;
            if (this == null || IsDestroyed) return;
            layer?.ShowNotice(outcome.Message);
            Refresh();
        });
    }

    public void Update()
    {
        if (!Editing) return;
        if (Input.textFocus != this) { Cancel(); return; }
        foreach (var rune in Input.inputString.EnumerateRunes())
            if (_typed.Length + rune.Utf16SequenceLength <= MaxTyped) _typed += rune.ToString();
        if (Input.GetKeyDownRaw(KeyCode.Backspace)) DeleteOne();
        if (Input.GetKeyDownRaw(KeyCode.Escape)) { Cancel(); return; }
        if (!KeysShown && Input.lastPressWasPad) ShowKeys();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            Input.UseKeyDown(KeyCode.Return);
            Input.UseKeyDown(KeyCode.KeypadEnter);
            Commit();
            return;
        }
        // A click keeps what was typed, as leaving a form field does; a click on the on-screen keys types.
        if (Input.GetMouseButtonDown(0) && !OverKeys())
        {
            Commit();
            return;
        }
        Refresh();
    }

    protected override void OnDisable() => Cancel();

    private void ShowKeys()
    {
        if (keys == null) return;
        keys.gameObject.SetActive(true);
        keys.SetAsLastSibling();
        gameObject.World.UI.Focus.FocusOn(keys.Find("NameKey_A")!.gameObject.GetComponent<Button>()!);
    }

    private bool OverKeys() =>
        KeysShown && gameObject.World.UI.HitTest(new Vector2(Input.mousePosition.X, Input.mousePosition.Y)) is { } hit && hit.transform.IsChildOf(keys!);

    private void Release()
    {
        if (Input.textFocus == this) Input.textFocus = null;
        keys?.gameObject.SetActive(false);
    }

    private void Refresh()
    {
        if (label != null) label.text = Editing ? _typed + "|" : _waiting ? "…" : SaveInfo.getSavedPlayerName();
        if (box != null) box.borderColor = Editing ? Palette.Accent : Color.FromHex(0xFFFFFF, 0.25f);
    }
}
