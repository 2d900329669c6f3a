namespace DinoOrbs.Engine;

/// <summary>Draws a sprite as a quad in the object's local x-y plane, centred on the object.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    /// <summary>Turns the quad to face the camera.</summary>
    public bool billboard;
    /// <summary>Whether a mesh collider around it counts this sprite as a part that takes touches.</summary>
    public bool raycastTarget = true;
}
