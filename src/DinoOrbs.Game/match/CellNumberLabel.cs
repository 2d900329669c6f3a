using DinoOrbs.Engine;

namespace DinoOrbs.Game.Match;

/// <summary>A small number at the near edge of a cell, so "cell 6" in the log and tooltips can be found on the board.</summary>
public sealed class CellNumberLabel : Component
{
    protected override void Start()
    {
        var cell = GetComponent<CellController>();
        if (cell == null) return;
        var go = new GameObject("CellNumber");
        go.transform.SetParent(transform, false);
        go.transform.localPosition = new Vector3(0, 0.5f, -9.5f);
        var label = go.AddComponent<TextMesh>();
        label.text = cell.GonuPosNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.fontSize = 15;
        label.bold = true;
        label.color = new Color(1, 1, 1, 0.55f);
    }
}
