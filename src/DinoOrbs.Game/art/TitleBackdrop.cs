/*
 * Builds the title scene's static scenery entirely out of boxes. Build creates one root object and
 * hangs the ground, plates, rocks and trees under it through Part, which gives each object its own
 * mesh from Box. Heights depend on each other: the ground slab's top lies at y = 2, and everything
 * else is placed from that level.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Art;

/// <summary>The title screen's 3D backdrop: a low-poly clearing with rocks and ferns, and box meshes.</summary>
public static class TitleBackdrop
{
    /// <summary>A flat-shaded box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color color, string name = "box")
    {
        var h = size / 2;
        Vector3[] c =
        {
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z),
            new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z),
        };
        // Corners run counter-clockwise seen from outside, so each face's normal points outward;
        // reversing one list turns that face inward.
        int[][] faces = { new[] { 0, 3, 2, 1 }, new[] { 4, 5, 6, 7 }, new[] { 0, 4, 7, 3 }, new[] { 1, 2, 6, 5 }, new[] { 3, 7, 6, 2 }, new[] { 0, 1, 5, 4 } };
        var verts = new List<Vector3>();
        var tris = new List<int>();
        foreach (var f in faces)
        {
            // Faces share no vertices, 24 in all, so each keeps its own flat normal. The second
            // face starts at b = 4 and adds triangles 4,5,6 and 4,6,7.
            int b = verts.Count;
            foreach (int i in f) verts.Add(c[i]);
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var m = new Mesh(name) { vertices = verts.ToArray(), triangles = tris.ToArray() };
        m.colors = Enumerable.Repeat(color, m.vertices.Length).ToArray();
        m.RecalculateFlatNormals();
        return m;
    }

    public static GameObject Part(string name, Transform? parent, Vector3 size, Color color, Vector3 localPos, Vector3? euler = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        if (euler.HasValue) go.transform.localEulerAngles = euler.Value;
        var r = go.AddComponent<MeshRenderer>();
        // The mesh stays white because the tint is set on the material.
        r.mesh = Box(size, Color.white, name);
        r.material.color = color;
        return go;
    }

    /// <summary>The ground, rocks and plants around the three display spots.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("TitleBackdrop");
        Part("Ground", root.transform, new Vector3(400, 2, 400), Color.FromHex(0x2E4A36), new Vector3(100, 1, 0));
        // A ring of stone plates under the three dinos.
        for (int k = 1; k <= 3; k++)
        {
            // Slots 9 to 11 give only X and Z; the plate spans y 1.8 to 3, sunk slightly into the
            // ground.
            var p = Globals.positionArray[8 + k];
            Part("Plate" + k, root.transform, new Vector3(18, 1.2f, 18), Color.FromHex(0x6F7F86), new Vector3(p.X, 2.4f, p.Z), new Vector3(0, 45, 0));
        }
        // The fixed seed repeats the layout; adding or reordering draws in the loop moves later
        // pieces.
        var rnd = new System.Random(7);
        for (int i = 0; i < 26; i++)
        {
            float x = 120 + (float)rnd.NextDouble() * 120;
            float z = -120 + (float)rnd.NextDouble() * 240;
            float s = 4 + (float)rnd.NextDouble() * 10;
            bool rock = i % 3 == 0;
            var c = rock ? Color.FromHex(0x58656C) : Color.FromHex(i % 2 == 0 ? 0x3F7A45u : 0x2F6A3Cu);
            var size = rock ? new Vector3(s, s * 0.7f, s) : new Vector3(s * 0.6f, s * 2.2f, s * 0.6f);
            // Half the height above 2 rests the base on the ground.
            Part(rock ? "Rock" : "Tree", root.transform, size, c, new Vector3(x, 2 + size.Y / 2, z), new Vector3(0, (float)rnd.NextDouble() * 90, 0));
        }
        return root;
    }
}
