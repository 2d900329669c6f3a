namespace DinoOrbs.Engine;

/// <summary>A picture for UI images and sprite renderers.</summary>
public sealed class Sprite
{
    public string name;
    public Texture2D texture { get; }
    /// <summary>Texture pixels per world unit when drawn by a sprite renderer.</summary>
    public float pixelsPerUnit;

    public Sprite(Texture2D texture, string? name = null, float pixelsPerUnit = 100f)
    {
        this.texture = texture;
        this.name = name ?? texture.name;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public Vector2 WorldSize => new(texture.width / pixelsPerUnit, texture.height / pixelsPerUnit);

    public override string ToString() => name;
}
