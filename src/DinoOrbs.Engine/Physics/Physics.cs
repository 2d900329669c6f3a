namespace DinoOrbs.Engine;

/// <summary>Ray casts against the colliders of the running world.</summary>
public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit) => Raycast(World.CurrentOrThrow, ray, out hit);

    /// <summary>The nearest hit along the ray, with no distance limit.</summary>
    public static bool Raycast(World world, Ray ray, out RaycastHit hit)
    {
        hit = default;
        float best = float.PositiveInfinity;
        var all = world._colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var col = all[i];
            if (col.IsDestroyed || !col.enabled || !col.gameObject.activeInHierarchy) continue;
            var t = col.Intersect(ray);
            if (t.HasValue && t.Value < best)
            {
                best = t.Value;
                hit = new RaycastHit { collider = col, distance = t.Value, point = ray.GetPoint(t.Value) };
            }
        }
        return hit.collider != null;
    }
}
