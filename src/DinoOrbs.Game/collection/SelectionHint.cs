/*
 * Treats any entry in the manager's delete-button list as a selected card, and rewrites the
 * label's text and colour only when that state flips.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Collection;

/// <summary>The collection's hint line: what a click does now, with or without a selected card.</summary>
public sealed class SelectionHint : Component, IUpdatable
{
    public static string Idle => Texts.Get("manage.hintIdle");
    public static string Selected => Texts.Get("manage.hintSelected");

    public CardManager? manager;
    public Text? label;
    /// <summary>
    /// Null until the first draw, matching neither true nor false, so the first update with both
    /// references set fills the label.
    /// </summary>
    private bool? _shownSelected;

    public void Update()
    {
        if (manager == null || label == null) return;
        bool selected = manager.deleteCardButtonList.Count > 0;
        if (_shownSelected == selected) return;
        _shownSelected = selected;
        label.text = selected ? Selected : Idle;
        label.color = selected ? Palette.Accent : Palette.TextDim;
    }
}
