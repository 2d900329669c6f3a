/*
 * Builds the key help as one tree of panels and labels under a full-screen shade, and leaves
 * closing to the comfort layer, so the component itself keeps no state.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Comfort;

/// <summary>The keys of the game on one card over a dimmed screen; a click anywhere or F1 closes it.</summary>
public class HelpOverlay : Component
{
    public static HelpOverlay Build(ComfortLayer layer, Transform root)
    {
        var shade = ComfortUi.Shade("Help", root, 0.62f);
        var closer = shade.gameObject.AddComponent<Button>();
        closer.targetGraphic = shade.gameObject.GetComponent<Image>();
        closer.onClick.AddListener(() => layer.SetHelpOpen(false));
        int n = KeyHelp.Entries.Count;
        // The 160 beyond the rows holds title, subtitle and footer: with 10 rows h is 500, the
        // last row ends 432 below the top and 68 remain for the footer.
        float h = 120 + n * 34 + 40;
        // Neither this panel nor its labels take raycasts, so a click on the card reaches the
        // shade's button and closes the help as well.
        var panel = ComfortUi.SoftPanel("HelpWindow", shade);
        panel.Place(0.5f, 0.5f, 0, 0, 780, h, 0.5f, 0.5f);
        // The words are read once, here, so a change of language shows only after a new Build.
        var title = ComfortUi.Text("Title", panel, Texts.Get("help.title"), 30, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        ((RectTransform)title.transform).Place(0.5f, 1, 0, -12, 700, 44, 0.5f, 1);
        var sub = ComfortUi.Text("Subtitle", panel, Texts.Get("help.classes") + ClassSymbols.CycleText(), 18,
            TextAnchor.MiddleCenter, Palette.TextDim);
        ((RectTransform)sub.transform).Place(0.5f, 1, 0, -56, 740, 28, 0.5f, 1);
        for (int i = 0; i < n; i++)
        {
            var (keys, action) = KeyHelp.Entries[i];
            float y = -96 - i * 34;
            var keyBox = ComfortUi.SoftPanel("Key_" + (i + 1), panel, Palette.PanelLight);
            keyBox.Place(0, 1, 30, y, 210, 30, 0, 1);
            var k = ComfortUi.Text("Keys", keyBox, keys, 19, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
            var a = ComfortUi.Text("Action_" + (i + 1), panel, action, 19, TextAnchor.MiddleLeft);
            ((RectTransform)a.transform).Place(0, 1, 254, y, 512, 30, 0, 1);
        }
        var foot = ComfortUi.Text("Footer", panel, Texts.Get("help.footer"), 17,
            TextAnchor.MiddleCenter, Palette.TextDim);
        ((RectTransform)foot.transform).Place(0.5f, 0, 0, 12, 740, 26, 0.5f, 0);
        return shade.gameObject.AddComponent<HelpOverlay>();
    }
}
