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
    private string _typed = "";
    private bool _waiting;

    public bool Editing { get; private set; }
    public string Shown => label?.text ?? "";

    protected override void Start() => Refresh();

    public void BeginEdit()
    {
        if (_waiting) return;
        Editing = true;
        _typed = SaveInfo.getSavedPlayerName();
        Input.textFocus = this;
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
        if (Input.GetKeyDownRaw(KeyCode.Backspace) && _typed.Length > 0)
        {
            // One character as a reader sees it: an accented letter or an emoji goes whole.
            var starts = System.Globalization.StringInfo.ParseCombiningCharacters(_typed);
            _typed = _typed[..starts[^1]];
        }
        if (Input.GetKeyDownRaw(KeyCode.Escape)) { Cancel(); return; }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            Input.UseKeyDown(KeyCode.Return);
            Input.UseKeyDown(KeyCode.KeypadEnter);
            Commit();
            return;
        }
        // A click keeps what was typed, as leaving a form field does.
        if (Input.GetMouseButtonDown(0))
        {
            Commit();
            return;
        }
        Refresh();
    }

    protected override void OnDisable() => Cancel();

    private void Release()
    {
        if (Input.textFocus == this) Input.textFocus = null;
    }

    private void Refresh()
    {
        if (label != null) label.text = Editing ? _typed + "|" : _waiting ? "…" : SaveInfo.getSavedPlayerName();
        if (box != null) box.borderColor = Editing ? Palette.Accent : Color.FromHex(0xFFFFFF, 0.25f);
    }
}
