namespace DinoOrbs.Engine;

/// <summary>
/// One UI graphic to draw this frame, in screen pixels with the origin at the bottom-left.
/// <see cref="Scale"/> turns reference units (font sizes, corner radii) into pixels.
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Rect ScreenRect, Vector2 Center, float RotationDegrees, Color Tint, Rect? Clip, float Scale);
