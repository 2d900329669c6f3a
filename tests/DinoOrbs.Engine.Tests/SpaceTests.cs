/*
 * Checks the engine's 3D side: projection between world and screen, ray casts against colliders,
 * pointer hover and rotation helpers. Each test places its own objects, and the expected numbers
 * follow from where they stand. Tests with a camera share MakeCamera and look along +Z from z =
 * -10, so the screen centre (640, 360) maps to the Z axis. Hover tests drive the pointer and the
 * frames through H, then read what the world reports.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

public class SpaceTests : EngineTestBase
{
    /// <summary>
    /// The position has to be set before LookAt, because the turn is worked out from where the
    /// object stands at that moment.
    /// </summary>
    private static Camera MakeCamera(Vector3 at, Vector3 lookAt)
    {
        var go = new GameObject(Camera.MainCameraName);
        var cam = go.AddComponent<Camera>();
        go.transform.position = at;
        go.transform.LookAt(lookAt);
        return cam;
    }

    [Fact]
    public void World_to_screen_puts_right_on_the_right_and_up_at_the_top_and_rays_come_back()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640, centre.X, 1);
        Assert.Equal(360, centre.Y, 1);
        Assert.Equal(10, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 640);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > 360);

        foreach (var p in new[] { new Vector3(3, -2, 5), new Vector3(-40, 4, 28.5f), new Vector3(0.5f, 0.5f, 0) })
        {
            var s = cam.WorldToScreenPoint(p);
            // Only X and Y go back in, so the ray has to recover the direction without the depth.
            // A dot product of unit vectors above 0.99999 allows about a quarter of a degree.
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            var toP = Vector3.Normalize(p - ray.origin);
            Assert.True(Vector3.Dot(toP, ray.direction) > 0.99999f, $"ray misses {p}");
        }
    }

    [Fact]
    public void Ray_cast_reports_the_nearest_hit_of_enabled_colliders_on_active_objects()
    {
        MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        GameObject Box(string name, float z, float scale = 1)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(0, 0, z);
            go.transform.localScale = new Vector3(scale);
            go.AddComponent<BoxCollider>();
            return go;
        }
        // Along the ray from z = -10, Near (z -1 to 1) is hit at 9, the sphere (from z 1) at 11
        // and Far (from z 4.5) last. Far is created first, so order of creation cannot pass for
        // order of distance.
        var far = Box("Far", 5);
        var near = Box("Near", 0, 2);
        var sphere = new GameObject("Sphere");
        sphere.transform.position = new Vector3(0, 0, 2);
        sphere.AddComponent<SphereCollider>().radius = 1;
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("Near", hit.collider.gameObject.name);
        Assert.Equal(9, hit.distance, 3);
        near.SetActive(false);
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal("Sphere", hit.collider.gameObject.name);
        Assert.Equal(11, hit.distance, 3);
        sphere.GetComponent<SphereCollider>()!.enabled = false;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal("Far", hit.collider.gameObject.name);
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -10), -Vector3.UnitZ), out _));
    }

    [Fact]
    public void Rotated_and_parented_boxes_are_hit_where_they_are()
    {
        var parent = new GameObject("P");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.Rotate(new Vector3(0, 45, 0));
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 2);
        child.AddComponent<BoxCollider>();
        // The 45 degree turn swings the child's offset of 2 to about 1.41 along each of X and Z,
        // so the ray is aimed at the computed world position. A turn about Y leaves the top face
        // level at y = 0.5, which is 9.5 below the ray's start.
        var target = child.transform.position;
        var ray = new Ray(target + new Vector3(0, 10, 0), -Vector3.UnitY);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal(9.5f, hit.distance, 3);
    }

    [Fact]
    public void Pointer_entering_a_collider_calls_OnMouseEnter_once()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var box = new GameObject("Cell_3");
        box.AddComponent<BoxCollider>();
        box.AddComponent<Probe>();
        H.Step();
        Probe.Log.Clear();
        H.MoveMouse(new Vector2(640, 360));
        // Still inside the box, so no second enter. Leaving for (5, 5) and coming back makes the
        // count 2.
        H.MoveMouse(new Vector2(641, 361));
        H.MoveMouse(new Vector2(5, 5));
        H.MoveMouse(new Vector2(640, 360));
        Assert.Equal(2, Probe.Log.Count(s => s == "Cell_3.Enter"));
    }

    // Near sits in front of Far on the ray through the screen centre, where the pointer rests.
    [Theory]
    [InlineData("moved away", "Far")]
    [InlineData("its parent moved", "Far")]
    [InlineData("its box shifted", "Far")]
    [InlineData("disabled", "Far")]
    [InlineData("deactivated", "Far")]
    [InlineData("its collider destroyed", "Far")]
    [InlineData("one placed in front", "Front")]
    [InlineData("the camera turned away", null)]
    public void The_collider_under_a_still_pointer_follows_the_change(string change, string? expected)
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var holder = new GameObject("Holder");
        var near = new GameObject("Near");
        near.transform.SetParent(holder.transform, false);
        var nearBox = near.AddComponent<BoxCollider>();
        var far = new GameObject("Far");
        far.transform.position = new Vector3(0, 0, 5);
        // Far is 4 wide and covers the screen centre by itself; Near is 1 wide, so a shift of 3
        // takes it clear of the ray.
        far.AddComponent<BoxCollider>().size = new Vector3(4, 4, 1);
        H.MoveMouse(new Vector2(640, 360));
        H.Step(2);
        // Without this check, a hover that was never on Near could pass as a change.
        Assert.Equal("Near", H.World.HoveredCollider?.gameObject.name);
        switch (change)
        {
            case "moved away": near.transform.localPosition = new Vector3(3, 0, 0); break;
            case "its parent moved": holder.transform.localPosition = new Vector3(3, 0, 0); break;
            case "its box shifted": nearBox.center = new Vector3(3, 0, 0); break;
            case "disabled": nearBox.enabled = false; break;
            case "deactivated": near.SetActive(false); break;
            case "its collider destroyed": GameObject.Destroy(nearBox); break;
            case "one placed in front": new GameObject("Front") { transform = { position = new Vector3(0, 0, -3) } }.AddComponent<BoxCollider>(); break;
            // The camera now looks straight up from z = -10, past both boxes, so the hover must
            // become null.
            case "the camera turned away": cam.transform.LookAt(new Vector3(0, 50, -10)); break;
        }
        // The pointer gets no new event here. Destroy takes effect at the end of a frame, so the
        // second frame is the first one without the collider.
        H.Step(2);
        Assert.Equal(expected, H.World.HoveredCollider?.gameObject.name);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(0, 90, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Mathf.Euler(x, y, z);
        var back = Mathf.Euler(Mathf.ToEuler(q));
        // q and -q are the same rotation, hence the absolute value. The angles themselves are not
        // compared, because different triples can give one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(24, 0, 0)]
    [InlineData(-17.5f, 0, 0)]
    [InlineData(0, -6, 0)]
    [InlineData(0, 0, 95)]
    [InlineData(4, 3, 0)]
    [InlineData(12, 0, -5)]
    [InlineData(0, 180, 359)]
    [InlineData(-30, 200, 45)]
    public void Euler_without_its_zero_turns_is_the_same_rotation(float x, float y, float z)
    {
        var full = Mathf.Euler(x, y, z);
        var sparse = Mathf.EulerSparse(new Vector3(x, y, z));
        // Component by component, exactly (== takes -0 for 0).
        Assert.True(full.X == sparse.X && full.Y == sparse.Y && full.Z == sparse.Z && full.W == sparse.W, $"{full} vs {sparse}");
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var go = new GameObject("Looker");
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.LookAt(new Vector3(10, 2, 3));
        Assert.True(Vector3.Distance(go.transform.forward, Vector3.UnitX) < 1e-4f);
    }
}
