namespace DinoOrbs.Engine;

/// <summary>
/// Surface settings of a renderer: a main colour and named float and colour properties.
/// "_Outline" (width) and "_OutlineColor" drive the selection outline.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public string name;
    public Color color = Color.white;
    /// <summary>Unlit materials ignore the light (glows, effects, markers).</summary>
    public bool unlit;

    public Material(string name = "material") => this.name = name;

    public Material(Material other)
    {
        name = other.name;
        color = other.color;
        unlit = other.unlit;
        foreach (var (k, v) in other._floats) _floats[k] = v;
        foreach (var (k, v) in other._colors) _colors[k] = v;
    }

    /// <summary>Takes on another material's values, keeping this object (renderers hold it).</summary>
    public void CopyFrom(Material other)
    {
        name = other.name;
        color = other.color;
        unlit = other.unlit;
        _floats.Clear();
        _colors.Clear();
        foreach (var (k, v) in other._floats) _floats[k] = v;
        foreach (var (k, v) in other._colors) _colors[k] = v;
    }

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public bool HasProperty(string property) => _floats.ContainsKey(property) || _colors.ContainsKey(property);
    public void SetColor(string property, Color value)
    {
        if (property == "_Color") color = value;
        _colors[property] = value;
    }
    public Color GetColor(string property) => property == "_Color" ? color : _colors.TryGetValue(property, out var v) ? v : Color.clear;
}
