using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// Uploads engine meshes once per (Id, Version). Triangles are unrolled (the low-poly models
/// give each face its own vertices anyway), and each vertex also carries the averaged normal of
/// every vertex at the same place, which the outline hull is pushed out along so it has no gaps.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    // Room for a match's meshes and its biggest mesh's corners: growing copies, mid-match too.
    private readonly Dictionary<int, GpuMesh> _entries = new(512);
    /// <summary>
    /// Sum of normals by exact position, filled and emptied within one Upload. Corners that differ
    /// even slightly in position are not joined.
    /// </summary>
    private readonly Dictionary<Vector3, Vector3> _smooth = new(512);
    private readonly List<int> _stale = new(256); // sized up front: eviction runs in steady frames

    public int Count => _entries.Count;

    /// <summary>Whether an uploaded mesh still holds raylib's CPU copy (tests).</summary>
    internal bool KeepsCpuCopies => _entries.Values.Any(e => e.HasGeometry && e.Mesh.Vertices != null);

    /// <summary>
    /// The frame must be the same counter that Evict's limit is taken from. Any change to a mesh's
    /// data shows only once its Version changes too.
    /// </summary>
    public GpuMesh Get(Mesh mesh, long frame)
    {
        if (_entries.TryGetValue(mesh.Id, out var e))
        {
            if (e.Version == mesh.Version) { e.LastUsed = frame; return e; }
            Unload(e);
            _entries.Remove(mesh.Id);
        }
        e = Upload(mesh);
        e.LastUsed = frame;
        // A mesh with nothing to draw is stored as well, so its error is logged once for each
        // upload and not on every frame.
        _entries[mesh.Id] = e;
        return e;
    }

    private GpuMesh Upload(Mesh mesh)
    {
        var entry = new GpuMesh { Version = mesh.Version };
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        if (verts == null || tris == null) return entry;
        int n = verts.Length;
        int valid = 0, bad = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if ((uint)tris[i] < (uint)n && (uint)tris[i + 1] < (uint)n && (uint)tris[i + 2] < (uint)n) valid++;
            else bad++;
        }
        if (bad > 0) Debug.LogError($"Mesh '{mesh.name}' has {bad} triangles with vertex indices out of range; they are not drawn");
        if (valid == 0) return entry;

        bool hasNormals = mesh.normals != null && mesh.normals.Length == n;
        bool hasColors = mesh.colors != null && mesh.colors.Length == n;

        _smooth.Clear();
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            var face = FaceNormal(verts[a], verts[b], verts[c]);
            for (int k = 0; k < 3; k++)
            {
                int v = tris[i + k];
                var nrm = hasNormals ? mesh.normals![v] : face;
                _smooth[verts[v]] = _smooth.TryGetValue(verts[v], out var s) ? s + nrm : nrm;
            }
        }

        int count = valid * 3;
        var m = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = valid };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTangents();
        m.AllocTexCoords();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int o = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            var face = FaceNormal(verts[a], verts[b], verts[c]);
            for (int k = 0; k < 3; k++, o++)
            {
                int v = tris[i + k];
                var p = verts[v];
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                m.Vertices[o * 3] = p.X; m.Vertices[o * 3 + 1] = p.Y; m.Vertices[o * 3 + 2] = p.Z;
                var nrm = hasNormals ? mesh.normals![v] : face;
                m.Normals[o * 3] = nrm.X; m.Normals[o * 3 + 1] = nrm.Y; m.Normals[o * 3 + 2] = nrm.Z;
                var s = _smooth.TryGetValue(p, out var sum) ? sum : nrm;
                s = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : nrm;
                m.Tangents[o * 4] = s.X; m.Tangents[o * 4 + 1] = s.Y; m.Tangents[o * 4 + 2] = s.Z; m.Tangents[o * 4 + 3] = 0;
                var (r, g, bl, al) = hasColors ? mesh.colors![v].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
                m.Colors[o * 4] = r; m.Colors[o * 4 + 1] = g; m.Colors[o * 4 + 2] = bl; m.Colors[o * 4 + 3] = al;
            }
        }
        _smooth.Clear();
        RL.UploadMesh(ref m, false);
        FreeCpuCopy(ref m);
        entry.Mesh = m;
        entry.HasGeometry = true;
        entry.Size = Vector3.Distance(min, max);
        return entry;
    }

    // The GPU buffers hold the vertices now and drawing reads only them; picking works on the
    // engine's own mesh. So raylib's copy goes (52 bytes a vertex); unloading frees the buffers.
    private static void FreeCpuCopy(ref Raylib_cs.Mesh m)
    {
        if (m.VboId == null || m.VboId[0] == 0) return; // not uploaded: drawing still needs it
        RL.MemFree(m.Vertices); m.Vertices = null;
        RL.MemFree(m.Normals); m.Normals = null;
        RL.MemFree(m.Colors); m.Colors = null;
        RL.MemFree(m.Tangents); m.Tangents = null;
        RL.MemFree(m.TexCoords); m.TexCoords = null;
    }

    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var f = Vector3.Cross(b - a, c - a);
        // A triangle with no area has no normal, so it gets straight up instead of NaN. Corners
        // (0,0,0), (1,0,0), (0,0,1) give (0,-1,0): the order of the corners decides the side.
        return f.LengthSquared() > 1e-20f ? Vector3.Normalize(f) : Vector3.UnitY;
    }

    private static void Unload(GpuMesh e)
    {
        if (e.HasGeometry) RL.UnloadMesh(e.Mesh);
        // Cleared so that a second call on the same entry doesn't free the mesh twice.
        e.HasGeometry = false;
    }

    /// <summary>Frees meshes not drawn since <paramref name="olderThan"/>.</summary>
    public void Evict(long olderThan)
    {
        _stale.Clear();
        // Ids are gathered first so that entries are not removed while the dictionary is being
        // walked.
        foreach (var (id, e) in _entries) if (e.LastUsed < olderThan) _stale.Add(id);
        foreach (var id in _stale)
        {
            Unload(_entries[id]);
            _entries.Remove(id);
        }
    }

    /// <summary>
    /// Every frame number is below long.MaxValue, so this frees all entries.
    /// </summary>
    public void Dispose() => Evict(long.MaxValue);
}
