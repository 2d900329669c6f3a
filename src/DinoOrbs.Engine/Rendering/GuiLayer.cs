namespace DinoOrbs.Engine;

/// <summary>What OnGUI asked to draw this frame: labels in window pixels, top-left origin.</summary>
public sealed class GuiLayer
{
    public readonly record struct Label(Rect Rect, string Text, int FontSize, Color Color, Color? Background);

    private readonly List<Label> _labels = new();
    public IReadOnlyList<Label> Labels => _labels;

    internal void Clear() => _labels.Clear();
    internal void Add(in Label l) => _labels.Add(l);
}
