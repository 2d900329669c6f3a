namespace DinoOrbs.Engine;

/// <summary>Component kinds an object remembers having had, so UI walks and the hover ray skip lookups that cannot succeed.</summary>
[Flags]
internal enum ComponentKinds
{
    None = 0,
    Canvas = 1,
    Mask = 2,
    Selectable = 4,
    Collider = 8,
    LayoutGroup = 16,
}
