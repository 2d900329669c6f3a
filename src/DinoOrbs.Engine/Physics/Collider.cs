namespace DinoOrbs.Engine;

/// <summary>A shape that ray casts can hit. Only enabled colliders on active objects count.</summary>
public abstract class Collider : Component
{
    /// <summary>Distance along the ray to the first hit, or null.</summary>
    public abstract float? Intersect(Ray ray);

    /// <summary>Whether moving a child can change what this collider is hit by.</summary>
    internal virtual bool CoversChildren => false;

    /// <summary>Tells the world that what rays hit may have changed.</summary>
    protected void Reshaped() => gameObject?.World.Stamps.ColliderMoved();
}
