namespace DinoOrbs.Engine;

/// <summary>The slab test of a ray against an axis-aligned box, shared by the colliders.</summary>
internal static class RayBox
{
    /// <summary>
    /// Whether the ray <paramref name="o"/> + t·<paramref name="d"/> meets the box for some t in
    /// [<paramref name="from"/>, <paramref name="limit"/>]; <paramref name="enter"/> and
    /// <paramref name="leave"/> are where it does, clipped to that range.
    /// </summary>
    public static bool Hits(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float from, float limit, out float enter, out float leave)
    {
        enter = from;
        leave = limit;
        for (int axis = 0; axis < 3; axis++)
        {
            float oi = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float di = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave) return false;
        }
        return true;
    }
}
