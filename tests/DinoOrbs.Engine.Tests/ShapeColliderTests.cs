using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

/// <summary>Touch shapes that follow what is drawn: a prism like a tile, a mesh collider over a model's parts.</summary>
public class ShapeColliderTests : EngineTestBase
{
    private static Mesh Quad(float half)
    {
        var m = new Mesh("quad")
        {
            vertices = [new(-half, -half, 0), new(half, -half, 0), new(half, half, 0), new(-half, half, 0)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        m.RecalculateFlatNormals();
        return m;
    }

    private static float? Down(Collider c, float x, float z) => c.Intersect(new Ray(new Vector3(x, 10, z), -Vector3.UnitY));

    [Fact]
    public void A_hexagonal_prism_is_hit_inside_its_faces_and_missed_past_its_corners_and_above_it()
    {
        var go = new GameObject("Tile") { transform = { position = new Vector3(0, 4, 0), localScale = new Vector3(2, 1, 2) } };
        var hex = go.AddComponent<PrismCollider>();
        hex.sides = 6;
        hex.phaseDegrees = 30;          // flat sides facing ±x
        hex.center = new Vector3(0, -3, 0);
        hex.height = 3;
        hex.bottomRadius = 5;
        hex.topRadius = 4;
        float inner = 4 * MathF.Cos(MathF.PI / 6) * 2; // top face's inner radius, scaled
        Assert.Equal(6f, Down(hex, 0, 0)!.Value, 3);                         // the top face, 10 - 4
        Assert.Equal(6f, Down(hex, inner - 0.1f, 0)!.Value, 3);
        Assert.True(Down(hex, 0, 7.9f).HasValue);                             // towards a corner (8 out, scaled)
        Assert.Null(Down(hex, 0, 10.5f));                                     // past the base's corner
        Assert.Null(Down(hex, 9.9f, 0));                                      // past the flat side (≈8.66 at the base)
        // From the side it is hit on its slanted face, and never above its top.
        var side = hex.Intersect(new Ray(new Vector3(-30, 2, 0), Vector3.UnitX));
        Assert.True(side is > 20 and < 24);
        Assert.Null(hex.Intersect(new Ray(new Vector3(-30, 4.2f, 0), Vector3.UnitX)));
        // From inside: at once.
        Assert.Equal(0f, hex.Intersect(new Ray(new Vector3(0, 2.5f, 0), Vector3.UnitX))!.Value);
    }

    [Fact]
    public void A_mesh_collider_is_hit_where_its_drawn_parts_are_now()
    {
        var cam = new GameObject("MainCamera");
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var model = new GameObject("Model");
        model.AddComponent<MeshCollider>().includeChildren = true;
        var part = new GameObject("Head");
        part.transform.SetParent(model.transform, false);
        part.AddComponent<MeshRenderer>().mesh = Quad(1);
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(model.transform, false);
        hidden.transform.localPosition = new Vector3(4, 0, 0);
        hidden.AddComponent<MeshRenderer>().mesh = Quad(1);
        hidden.SetActive(false);

        H.MoveMouse(new Vector2(640, 360));
        H.Step(2);
        Assert.Equal("Model", H.World.HoveredCollider?.gameObject.name);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.5f, 0.5f, -10), Vector3.UnitZ), out var hit));
        Assert.Equal(10f, hit.distance, 3);
        Assert.False(Physics.Raycast(new Ray(new Vector3(4, 0, -10), Vector3.UnitZ), out _)); // inactive parts are not drawn

        // The part swings away from the resting pointer: the hover follows, though only a child moved.
        part.transform.localPosition = new Vector3(0, 5, 0);
        H.Step(2);
        Assert.Null(H.World.HoveredCollider);
        hidden.SetActive(true);
        Assert.True(Physics.Raycast(new Ray(new Vector3(4, 0, -10), Vector3.UnitZ), out hit));
        Assert.Same(model, hit.collider.gameObject);
    }

    // Every triangle carried into the world and tested there: what a mesh collider must find,
    // however it skips parts that are far from the ray.
    private static float? BruteForce(IEnumerable<MeshRenderer> parts, Ray ray, float slack)
    {
        float? best = null;
        foreach (var r in parts)
        {
            var w = r.transform.localToWorldMatrix;
            var v = r.mesh!.vertices;
            var tri = r.mesh.triangles;
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                var a = Vector3.Transform(v[tri[i]], w);
                var e1 = Vector3.Transform(v[tri[i + 1]], w) - a;
                var e2 = Vector3.Transform(v[tri[i + 2]], w) - a;
                var p = Vector3.Cross(ray.direction, e2);
                float det = Vector3.Dot(e1, p);
                if (MathF.Abs(det) < 1e-12f) continue;
                var s = ray.origin - a;
                float u = Vector3.Dot(s, p) / det;
                var q = Vector3.Cross(s, e1);
                float vv = Vector3.Dot(ray.direction, q) / det;
                float t = Vector3.Dot(e2, q) / det;
                if (u < -slack || vv < -slack || u + vv > 1 + slack || t < 0) continue;
                if (best is null || t < best) best = t;
            }
        }
        return best;
    }

    [Fact]
    public void A_mesh_collider_finds_every_part_under_turned_and_stretched_parents()
    {
        var model = new GameObject("Model");
        model.transform.position = new Vector3(1, -2, 3);
        model.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
        var collider = model.AddComponent<MeshCollider>();
        collider.includeChildren = true;
        var parts = new List<MeshRenderer>();
        var parent = model.transform;
        // A chain, each link turned and stretched unevenly, with a small part at its end: the
        // small far part is where a loose cull would lose hits.
        for (int i = 0; i < 4; i++)
        {
            var link = new GameObject($"Link{i}");
            link.transform.SetParent(parent, false);
            link.transform.localPosition = new Vector3(1.5f, 0.5f * i, -0.3f);
            link.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.4f * i, -0.5f, 0.9f);
            link.transform.localScale = new Vector3(1 + i, 0.5f, 2 - 0.3f * i);
            var mr = link.AddComponent<MeshRenderer>();
            mr.mesh = Quad(i == 3 ? 0.05f : 0.6f);
            parts.Add(mr);
            parent = link.transform;
        }
        int hits = 0;
        foreach (var part in parts)
        {
            var target = part.transform.position;
            // From afar, and face on from either side (the far end is small, and easy to lose).
            var facing = Vector3.Normalize(part.transform.TransformDirection(Vector3.UnitZ));
            foreach (var origin in new[] { new Vector3(0, 0, -40), new Vector3(30, 25, 10), target + facing * 30, target - facing * 30 })
            {
                // A fan of rays around each part's centre, some through it, some past its edges.
                for (int k = -6; k <= 6; k++)
                    for (int j = -6; j <= 6; j++)
                    {
                        var aim = target + new Vector3(k, j, k - j) * (part == parts[3] ? 0.02f : 0.25f);
                        var ray = new Ray(origin, aim - origin);
                        // Rays that graze an edge may go either way: left out.
                        float? expected = BruteForce(parts, ray, 0), got = collider.Intersect(ray);
                        if (!Nullable.Equals(expected, BruteForce(parts, ray, 1e-3f))) continue;
                        Assert.Equal(expected.HasValue, got.HasValue);
                        if (expected is { } e) { Assert.True(MathF.Abs(e - got!.Value) < 1e-2f, $"part {parts.IndexOf(part)}: {got} for {e}"); hits++; }
                    }
            }
        }
        Assert.True(hits > 100, $"only {hits} rays met the model");
    }

    // What the collider walked last time must not outlive a change below it.
    public static TheoryData<string> ChangesBelow => new()
    {
        "a part made under a part", "a renderer added", "a part moved over", "a part activated",
        "a part destroyed", "a renderer disabled", "a renderer destroyed", "a mesh taken away", "a part moved away",
        "a part reparented away",
    };

    [Theory]
    [MemberData(nameof(ChangesBelow))]
    public void A_mesh_collider_sees_changes_below_it_at_the_next_cast(string change)
    {
        var model = new GameObject("Model");
        var collider = model.AddComponent<MeshCollider>();
        collider.includeChildren = true;
        var body = new GameObject("Body");
        body.transform.SetParent(model.transform, false);
        var part = new GameObject("Part");
        part.transform.SetParent(body.transform, false);
        var mr = part.AddComponent<MeshRenderer>();
        mr.mesh = Quad(1);
        var empty = new GameObject("Empty");
        empty.transform.SetParent(body.transform, false);
        empty.transform.localPosition = new Vector3(6, 0, 0);
        var idle = new GameObject("Idle");
        idle.transform.SetParent(body.transform, false);
        idle.transform.localPosition = new Vector3(6, 0, 0);
        idle.AddComponent<MeshRenderer>().mesh = Quad(1);
        idle.SetActive(false);
        var elsewhere = new GameObject("Elsewhere");

        float? At(float x) => collider.Intersect(new Ray(new Vector3(x, 0, -10), Vector3.UnitZ));
        Assert.NotNull(At(0));
        Assert.Null(At(6));

        bool nowAtSix = true;
        switch (change)
        {
            case "a part made under a part":
                var grown = new GameObject("Grown");
                grown.transform.SetParent(part.transform, false);
                grown.transform.localPosition = new Vector3(6, 0, 0);
                grown.AddComponent<MeshRenderer>().mesh = Quad(1);
                break;
            case "a renderer added": empty.AddComponent<MeshRenderer>().mesh = Quad(1); break;
            case "a part moved over": part.transform.localPosition = new Vector3(6, 0, 0); break;
            case "a part activated": idle.SetActive(true); break;
            default: nowAtSix = false; break;
        }
        bool goneFromZero = true;
        switch (change)
        {
            case "a part destroyed": GameObject.Destroy(part); break;
            case "a renderer disabled": mr.enabled = false; break;
            case "a renderer destroyed": GameObject.Destroy(mr); break;
            case "a mesh taken away": mr.mesh = null; break;
            case "a part moved away": part.transform.localPosition = new Vector3(0, 9, 0); break;
            case "a part reparented away": part.transform.SetParent(elsewhere.transform, false); break;
            case "a part moved over": break;
            default: goneFromZero = false; break;
        }
        H.Step(1); // destroys take effect at the end of a frame
        Assert.Equal(nowAtSix, At(6).HasValue);
        Assert.Equal(!goneFromZero, At(0).HasValue);
    }
}
