using DinoOrbs.Engine;
using DinoOrbs.Game.Art;

namespace DinoOrbs.Game.Collection;

/// <summary>The collection's hint line: what a click does now, with or without a selected card.</summary>
public sealed class SelectionHint : Component, IUpdatable
{
    public const string Idle = "Click a card to select it";
    public const string Selected = "Card selected: DELETE removes it, a click on it again lets it go";

    public CardManager? manager;
    public Text? label;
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
