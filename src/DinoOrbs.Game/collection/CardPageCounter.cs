/*
 * Polls the container's child count each frame and rewrites the label only when that count
 * changes, so a new className appears with the next change.
 */
using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Collection;

/// <summary>Shows how many cards a class page holds out of the limit.</summary>
public sealed class CardPageCounter : Component, IUpdatable
{
    public GameObject? container;
    public Text? label;
    public string className = "";
    /// <summary>
    /// Starts at -1, which no count can equal, so an empty page still gets its text.
    /// </summary>
    private int _shown = -1;

    public void Update()
    {
        if (container == null || label == null) return;
        int n = container.transform.childCount;
        if (n == _shown) return;
        _shown = n;
        label.text = className + " · " + n.ToString(CultureInfo.InvariantCulture) + " of " +
                     Globals.MAX_CLASS_MY_CARDS.ToString(CultureInfo.InvariantCulture) + " cards";
    }
}
