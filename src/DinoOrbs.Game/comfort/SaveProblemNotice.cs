using DinoOrbs.Engine;
using DinoOrbs.Game.Language;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Comfort;

/// <summary>
/// A strip at the bottom of every scene while the profile cannot be saved, so a player whose
/// progress lives only in memory knows it; it goes away with the first save that works.
/// </summary>
public class SaveProblemNotice : Component, IUpdatable
{
    public const string ObjectName = "SaveProblemNotice";

    private RectTransform _panel = null!;
    private Text _text = null!;
    private string? _shown, _scene;

    /// <summary>The notice on screen, or the empty text.</summary>
    public string Shown => _panel.gameObject.activeInHierarchy ? _text.text : "";

    public static SaveProblemNotice Build(Transform parent)
    {
        var holder = GameObject.CreateUI(ObjectName, parent);
        ((RectTransform)holder.transform).Stretch(0, 0, 0, 0);
        var n = holder.AddComponent<SaveProblemNotice>();
        n._panel = ComfortUi.SoftPanel("SaveProblemPanel", holder.transform, Palette.Panel.WithAlpha(0.95f));
        n._panel.Place(0.5f, 0, 0, 12, 720, 40, 0.5f, 0);
        n._text = ComfortUi.Text("SaveProblemText", n._panel, "", 18, TextAnchor.MiddleCenter, Palette.DangerText, bold: true);
        n._panel.gameObject.SetActive(false);
        return n;
    }

    public void Update()
    {
        string? problem = gameObject.World.PrefsSaver.Problem;
        string scene = gameObject.World.ActiveSceneName;
        if (problem == _shown && scene == _scene) return;
        _shown = problem;
        _scene = scene;
        _panel.gameObject.SetActive(problem != null);
        // The engine says it in English; the player reads it in their language.
        if (problem != null)
            _text.text = problem == PreferenceSaver.DiskFullNotice ? Texts.Get("save.diskFull")
                : problem == PreferenceSaver.CannotWriteNotice ? Texts.Get("save.cannotWrite") : problem;
        // In a match the card slots fill the bottom edge: stay just above them.
        _panel.Place(0.5f, 0, 0, scene == SceneNames.Play ? 146 : 12, 720, 40, 0.5f, 0);
    }
}
