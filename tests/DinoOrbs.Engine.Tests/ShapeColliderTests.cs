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
}
