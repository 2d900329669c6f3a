using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Tests.Comfort;

namespace DinoOrbs.Game.Tests.Ui;

/// <summary>
/// A touch goes to what is drawn under it. What is drawn is worked out here on its own, by casting
/// the ray against every mesh of the scene, and compared with what the board's touch shapes say.
/// </summary>
[Collection("Profile")]
public class BoardPickingTests : ComfortTestBase
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    public void Every_visible_top_face_and_every_drawn_dino_takes_the_touch_where_it_is_seen(int w, int h)
    {
        H.Platform.Width = w;
        H.Platform.Height = h;
        StartMatch();
        EmptyComputerTurns();
        RunTurnToPlayer();
        H.Step(3);
        var failures = new List<string>();

        // An empty board: every cell is taken on the whole of its top face that is seen.
        for (int i = 0; i < 13; i++)
        {
            int seen = SweepTopFace(i, failures);
            Assert.True(seen >= 25, $"only {seen} points of cell {i}'s top face are seen at {w}×{h}");
        }

        // A full board: all nine models on both sides, one of the computer's still hidden.
        var units = new List<DinoController>();
        for (int cell = 1; cell <= 11; cell++)
        {
            int model = (cell - 1) % 9 + 1;
            int row = RowOf(model);
            units.Add(Put(row, cell, cell <= 5 ? EPlayer.Player1 : EPlayer.Player2));
        }
        Settle();
        var hidden = units[^1];
        foreach (var u in units) if (u != hidden) u.Unfreeze();
        H.Step(3);
        Assert.True(hidden.FirstTurnCreateFlag);

        for (int i = 0; i < 13; i++) SweepTopFace(i, failures);
        foreach (var u in units.Where(u => u != hidden))
        {
            int seen = SweepModel(u, failures);
            Assert.True(seen >= 8, $"only {seen} points of the {u.name} on cell {u._cellController!.GonuPosNum} are seen at {w}×{h}");
        }
        // The hidden one is its badge.
        var glyph = Camera.main!.WorldToScreenPoint(hidden.QuestionMark!.transform.Find("Glyph")!.position);
        Check(new Vector2(glyph.X, glyph.Y), hidden.gameObject, "the hidden dino's badge", failures);

        // A script's clickon aims where the object is seen.
        foreach (var u in units) Check(VisibleAim.Of(u.gameObject, Camera.main!), u.gameObject, "clickon " + u.name, failures);

        Assert.True(failures.Count == 0, $"{failures.Count} samples at {w}×{h} went elsewhere, e.g.\n" + string.Join("\n", failures.Take(12)));
        AssertNoErrors();
    }

    [Fact]
    public void A_click_on_the_hex_of_ones_own_dino_selects_it()
    {
        StartMatch();
        EmptyComputerTurns();
        RunTurnToPlayer();
        var unit = Put(RowOf(3), 6, EPlayer.Player1);
        Settle();
        unit.Unfreeze();
        // The near corner of the hex, clear of the model.
        H.ClickWorld(Cell(6).transform.position + new Vector3(0, 0, -10));
        Assert.True(FC.IsSelectedDino());
        Assert.Equal(GameController.Mode.MovingDino, GC.CurrentMode);
        AssertNoErrors();
    }

    private static int RowOf(int model)
    {
        for (int row = 0; row < DinoLibrary.Dinos.Count; row++) if (DinoLibrary.Dinos[row].ModelType == model) return row;
        throw new InvalidOperationException("no card of model " + model);
    }

    /// <summary>Samples a cell's top face; each seen sample must go to the cell, or to what stands on it.</summary>
    private int SweepTopFace(int i, List<string> failures)
    {
        var cell = Cell(i);
        var expected = FC.DinoAt(i)?.gameObject ?? cell.gameObject;
        int seen = 0;
        float inner = 11.6f * MathF.Cos(MathF.PI / 6) * 0.92f; // the face's inner radius, a little in from the edge
        for (float x = -inner; x <= inner; x += 2f)
            for (float z = -inner; z <= inner; z += 2f)
            {
                if (!InsideHex(x, z, inner)) continue;
                var s = Camera.main!.WorldToScreenPoint(cell.transform.position + new Vector3(x, 0, z));
                var p = new Vector2(s.X, s.Y);
                if (!OnBoard(p)) continue;
                var drawn = DrawnAt(p);
                if (drawn != cell.gameObject && drawn != expected) continue; // something in front covers it
                seen++;
                Check(p, expected, $"cell {i} at ({x:0},{z:0})", failures);
            }
        return seen;
    }

    /// <summary>Samples the middle of every triangle of a unit's model where it is the front-most thing drawn.</summary>
    private int SweepModel(DinoController unit, List<string> failures)
    {
        int seen = 0;
        foreach (var r in unit.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || r.mesh == null) continue;
            var m = r.transform.localToWorldMatrix;
            var v = r.mesh.vertices;
            var t = r.mesh.triangles;
            for (int k = 0; k + 2 < t.Length; k += 3)
            {
                var centre = Vector3.Transform((v[t[k]] + v[t[k + 1]] + v[t[k + 2]]) / 3, m);
                var s = Camera.main!.WorldToScreenPoint(centre);
                var p = new Vector2(s.X, s.Y);
                if (!OnBoard(p) || DrawnAt(p) != unit.gameObject) continue;
                seen++;
                Check(p, unit.gameObject, $"{unit.name} part {r.gameObject.name}", failures);
            }
        }
        return seen;
    }

    private static void Check(Vector2 p, GameObject expected, string what, List<string> failures)
    {
        var got = TouchCheck.Pick(p);
        if (got != expected)
        {
            Physics.Raycast(Camera.main!.ScreenPointToRay(p), out var hit);
            failures.Add($"{what} at ({p.X:0},{p.Y:0}) went to {got?.name ?? "nothing"} (hit {hit.collider?.gameObject.name} at {hit.distance:0.00})");
        }
    }

    private bool OnBoard(Vector2 p) =>
        p.X >= 0 && p.Y >= 0 && p.X < H.World.ScreenWidth && p.Y < H.World.ScreenHeight && H.World.UI.HitTest(p) == null;

    private static bool InsideHex(float x, float z, float inner)
    {
        // Flat sides at 0°, 60°, 120° from the x axis (the tile's corners are turned by 30°).
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.PI / 3;
            if (MathF.Abs(x * MathF.Cos(a) + z * MathF.Sin(a)) > inner) return false;
        }
        return true;
    }

    /// <summary>
    /// The board object (cell, unit; an orb counts as its cell) whose mesh is nearest along the ray,
    /// or whatever else is; null where two objects' surfaces meet within a hair (models that touch).
    /// </summary>
    private GameObject? DrawnAt(Vector2 p)
    {
        var ray = Camera.main!.ScreenPointToRay(p);
        // A badge drawn over everything is what is seen inside its round face.
        foreach (var sr in H.World.FindObjectsOfType<SpriteRenderer>())
        {
            if (!sr.enabled || !sr.alwaysOnTop || !sr.billboard || !sr.raycastTarget || sr.sprite == null) continue;
            float radius = MathF.Min(sr.sprite.WorldSize.X * sr.transform.lossyScale.X, sr.sprite.WorldSize.Y * sr.transform.lossyScale.Y) / 2;
            var c = sr.transform.position;
            float along = Vector3.Dot(c - ray.origin, ray.direction);
            if (along > 0 && Vector3.Distance(ray.GetPoint(along), c) <= radius && sr.GetComponentInParent<DinoController>() is { } badged)
                return badged.gameObject;
        }
        var nearest = new Dictionary<GameObject, (float, bool)>();
        foreach (var r in H.World.FindObjectsOfType<MeshRenderer>())
        {
            if (!r.enabled || r.mesh == null || !r.gameObject.activeInHierarchy) continue;
            var m = r.transform.localToWorldMatrix;
            var v = r.mesh.vertices;
            var t = r.mesh.triangles;
            var owner = OwnerOf(r.gameObject);
            for (int k = 0; k + 2 < t.Length; k += 3)
            {
                var d = RayTriangle(ray, Vector3.Transform(v[t[k]], m), Vector3.Transform(v[t[k + 1]], m), Vector3.Transform(v[t[k + 2]], m), out bool edge);
                if (d < nearest.GetValueOrDefault(owner, (float.PositiveInfinity, false)).Item1) nearest[owner] = (d, edge);
            }
        }
        var order = nearest.OrderBy(kv => kv.Value.Item1).ToList();
        if (order.Count == 0 || order[0].Value.Item2) return null;
        if (order.Count > 1 && order[1].Value.Item1 - order[0].Value.Item1 < 0.05f) return null;
        return order[0].Key;
    }

    private GameObject OwnerOf(GameObject part)
    {
        if (part.GetComponentInParent<DinoController>() is { } dino) return dino.gameObject;
        if (part.GetComponentInParent<CellController>() is { } cell) return cell.gameObject;
        if (part.GetComponentInParent<OrbController>() is { } orb) return FC.GetOrbPosition(orb.Owner).gameObject;
        return part;
    }

    private static float RayTriangle(Ray ray, Vector3 a, Vector3 b, Vector3 c, out bool edge)
    {
        edge = false;
        // Where the ray meets the triangle's plane, then whether that point is inside all three
        // edges; a point on an edge (a silhouette) is no clear answer either way.
        var n = Vector3.Cross(b - a, c - a);
        float den = Vector3.Dot(n, ray.direction);
        // A face seen edge-on shows nothing.
        if (MathF.Abs(den) < 1e-3f * n.Length()) return float.PositiveInfinity;
        float t = Vector3.Dot(n, a - ray.origin) / den;
        if (t < 0) return float.PositiveInfinity;
        var q = ray.GetPoint(t);
        float area = n.LengthSquared();
        float u = Vector3.Dot(Vector3.Cross(c - b, q - b), n) / area;
        float v = Vector3.Dot(Vector3.Cross(a - c, q - c), n) / area;
        float w = 1 - u - v;
        if (u < 0 || v < 0 || w < 0) return float.PositiveInfinity;
        const float margin = 0.002f;
        edge = u < margin || v < margin || w < margin;
        return t;
    }
}
