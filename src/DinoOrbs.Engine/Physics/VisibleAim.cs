namespace DinoOrbs.Engine;

/// <summary>
/// Where a person would click to touch an object: the middle of the part of it that rays reach
/// through the camera, not its pivot (which for a standing model is its feet).
/// </summary>
public static class VisibleAim
{
    private const int Grid = 13;

    /// <summary>
    /// A screen point (bottom-left origin) whose ray hits a collider on <paramref name="target"/>
    /// or below it, nearest the middle of all such points; the projected middle of what it draws
    /// when none does, its position when it draws nothing.
    /// </summary>
    public static Vector2 Of(GameObject target, Camera cam)
    {
        var world = target.World;
        var (min, max, any) = ScreenBounds(target, cam);
        var pivot = cam.WorldToScreenPoint(target.transform.position);
        if (!any) return new Vector2(pivot.X, pivot.Y);
        var hits = new List<Vector2>();
        for (int iy = 0; iy < Grid; iy++)
            for (int ix = 0; ix < Grid; ix++)
            {
                var p = new Vector2(min.X + (max.X - min.X) * (ix + 0.5f) / Grid, min.Y + (max.Y - min.Y) * (iy + 0.5f) / Grid);
                if (p.X < 0 || p.Y < 0 || p.X >= world.ScreenWidth || p.Y >= world.ScreenHeight) continue;
                if (Physics.Raycast(world, cam.ScreenPointToRay(p), out var hit) && hit.collider.transform.IsChildOf(target.transform))
                    hits.Add(p);
            }
        if (hits.Count == 0) return (min + max) / 2;
        var mid = Vector2.Zero;
        foreach (var h in hits) mid += h;
        mid /= hits.Count;
        var best = hits[0];
        foreach (var h in hits) if (Vector2.DistanceSquared(h, mid) < Vector2.DistanceSquared(best, mid)) best = h;
        return best;
    }

    private static (Vector2, Vector2, bool) ScreenBounds(GameObject target, Camera cam)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var r in target.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || r.mesh == null || r.mesh.vertices.Length == 0) continue;
            var (lo, hi) = r.mesh.Bounds();
            var m = r.transform.localToWorldMatrix;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                var s = cam.WorldToScreenPoint(Vector3.Transform(corner, m));
                if (s.Z <= 0) continue; // behind the camera
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
                any = true;
            }
        }
        return (min, max, any);
    }
}
