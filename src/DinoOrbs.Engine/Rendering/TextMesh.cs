namespace DinoOrbs.Engine;

/// <summary>A text label floating in the 3D scene, drawn facing the camera at a screen size in pixels.</summary>
public sealed class TextMesh : Component
{
    public string text = "";
    public int fontSize = 24;
    public Color color = Color.white;
    public bool bold = true;
}
