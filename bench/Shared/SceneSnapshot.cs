/*
 * Holds one frame's draw data in public fields and lists, and moves it to and from a flat binary
 * file. Save writes the single fields and then each list as a count followed by its elements; Load
 * reads the same sequence into a new object. The file carries no version or field names, so both
 * methods must agree on the order and type of each value, and a change to one needs the same
 * change in the other. List order survives the round trip, so numbers that point into a list keep
 * their meaning.
 */
using System.Numerics;

namespace DinoOrbs.Bench;

/// <summary>
/// What one frame of the mid-match scene draws, as plain data: meshes (vertex data as the game's
/// art builders made it) with their matrices and colours, sprite and UI quads, and text runs.
/// The game bench writes it; the bare raylib program reads it and draws the same things.
/// </summary>
public sealed class SceneSnapshot
{
    public int Width, Height;
    public Matrix4x4 View, Projection;
    public Vector3 CameraPosition, CameraRight, CameraUp;
    public uint Background;
    public readonly List<MeshData> Meshes = new();
    public readonly List<MeshInstance> Instances = new();
    public readonly List<TextureData> Textures = new();
    public readonly List<SpriteQuad> Sprites = new();
    public readonly List<UiQuad> Quads = new();
    public readonly List<TextRun> Texts = new();

    /// <summary>
    /// The empty defaults let Save write a length of 0 for an array that was not set. Each array
    /// has its own length in the file, so Colors can be empty while Vertices is not.
    /// </summary>
    public sealed class MeshData { public Vector3[] Vertices = []; public int[] Triangles = []; public uint[] Colors = []; }
    /// <summary>
    /// Takes 86 bytes in the file: 64 for the matrix, 4 for each of the five other numbers, and 1
    /// each for Unlit and Layer.
    /// </summary>
    public struct MeshInstance { public int Mesh; public Matrix4x4 Model; public uint Color; public bool Unlit; public float Outline; public uint OutlineColor; public float OutlineScale; public byte Layer; }
    public sealed class TextureData { public int Width, Height; public byte[] Pixels = []; }
    /// <summary>A 3D quad; the banner's one grows each frame like the game's.</summary>
    public struct SpriteQuad { public int Texture; public Vector3 Center, HalfRight, HalfUp; public uint Tint; public bool OnTop, Grows; }
    /// <summary>Kind 0 filled rectangle, 1 rounded rectangle, 2 texture. Rect in window pixels from the top-left.</summary>
    public struct UiQuad { public byte Kind; public float X, Y, W, H; public uint Color; public float Roundness; public int Segments; public float BorderWidth; public uint BorderColor; public int Texture; }
    /// <summary>
    /// Text has no default and must be set before Save, because BinaryWriter throws on a null
    /// string.
    /// </summary>
    public struct TextRun { public bool Bold; public int FontSize; public float PixelSize; public float X, Y; public uint Color; public bool Shadow; public string Text; }

    /// <summary>
    /// Red lands in the lowest byte: (255, 128, 0, 255) gives 0xFF0080FF. BinaryWriter stores
    /// integers little-endian, so the bytes in the file run r, g, b, a.
    /// </summary>
    public static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r | g << 8 | b << 16 | a << 24);

    public void Save(string path)
    {
        // File.Create empties an existing file first, so a failure part-way leaves an incomplete
        // snapshot instead of the old one.
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Width); w.Write(Height);
        Write(w, View); Write(w, Projection);
        Write(w, CameraPosition); Write(w, CameraRight); Write(w, CameraUp);
        w.Write(Background);
        w.Write(Meshes.Count);
        foreach (var m in Meshes)
        {
            w.Write(m.Vertices.Length); foreach (var v in m.Vertices) Write(w, v);
            w.Write(m.Triangles.Length); foreach (var t in m.Triangles) w.Write(t);
            w.Write(m.Colors.Length); foreach (var c in m.Colors) w.Write(c);
        }
        w.Write(Instances.Count);
        foreach (var i in Instances)
        {
            w.Write(i.Mesh); Write(w, i.Model); w.Write(i.Color); w.Write(i.Unlit); w.Write(i.Outline); w.Write(i.OutlineColor); w.Write(i.OutlineScale); w.Write(i.Layer);
        }
        w.Write(Textures.Count);
        // The byte count is stored beside the size, so Load needs no knowledge of the pixel
        // format.
        foreach (var t in Textures) { w.Write(t.Width); w.Write(t.Height); w.Write(t.Pixels.Length); w.Write(t.Pixels); }
        w.Write(Sprites.Count);
        foreach (var s in Sprites) { w.Write(s.Texture); Write(w, s.Center); Write(w, s.HalfRight); Write(w, s.HalfUp); w.Write(s.Tint); w.Write(s.OnTop); w.Write(s.Grows); }
        w.Write(Quads.Count);
        foreach (var q in Quads)
        {
            w.Write(q.Kind); w.Write(q.X); w.Write(q.Y); w.Write(q.W); w.Write(q.H); w.Write(q.Color); w.Write(q.Roundness); w.Write(q.Segments);
            w.Write(q.BorderWidth); w.Write(q.BorderColor); w.Write(q.Texture);
        }
        w.Write(Texts.Count);
        // The string goes last with its own length prefix, which ReadString consumes.
        foreach (var t in Texts) { w.Write(t.Bold); w.Write(t.FontSize); w.Write(t.PixelSize); w.Write(t.X); w.Write(t.Y); w.Write(t.Color); w.Write(t.Shadow); w.Write(t.Text); }
    }

    public static SceneSnapshot Load(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        // Initialisers run in the order written, so here and in the element initialisers below
        // that order is the file order; rearranging them would put values in the wrong fields.
        var s = new SceneSnapshot { Width = r.ReadInt32(), Height = r.ReadInt32() };
        s.View = ReadMatrix(r); s.Projection = ReadMatrix(r);
        s.CameraPosition = ReadVector(r); s.CameraRight = ReadVector(r); s.CameraUp = ReadVector(r);
        s.Background = r.ReadUInt32();
        int n = r.ReadInt32();
        for (int k = 0; k < n; k++)
        {
            var m = new MeshData { Vertices = new Vector3[r.ReadInt32()] };
            for (int i = 0; i < m.Vertices.Length; i++) m.Vertices[i] = ReadVector(r);
            m.Triangles = new int[r.ReadInt32()];
            for (int i = 0; i < m.Triangles.Length; i++) m.Triangles[i] = r.ReadInt32();
            m.Colors = new uint[r.ReadInt32()];
            for (int i = 0; i < m.Colors.Length; i++) m.Colors[i] = r.ReadUInt32();
            s.Meshes.Add(m);
        }
        n = r.ReadInt32();
        for (int k = 0; k < n; k++)
            s.Instances.Add(new MeshInstance
            {
                Mesh = r.ReadInt32(), Model = ReadMatrix(r), Color = r.ReadUInt32(), Unlit = r.ReadBoolean(), Outline = r.ReadSingle(),
                OutlineColor = r.ReadUInt32(), OutlineScale = r.ReadSingle(), Layer = r.ReadByte(),
            });
        n = r.ReadInt32();
        for (int k = 0; k < n; k++)
        {
            var t = new TextureData { Width = r.ReadInt32(), Height = r.ReadInt32() };
            // ReadBytes returns a shorter array when the file ends early; the next ReadInt32 then
            // throws EndOfStreamException.
            t.Pixels = r.ReadBytes(r.ReadInt32());
            s.Textures.Add(t);
        }
        n = r.ReadInt32();
        for (int k = 0; k < n; k++)
            s.Sprites.Add(new SpriteQuad { Texture = r.ReadInt32(), Center = ReadVector(r), HalfRight = ReadVector(r), HalfUp = ReadVector(r), Tint = r.ReadUInt32(), OnTop = r.ReadBoolean(), Grows = r.ReadBoolean() });
        n = r.ReadInt32();
        for (int k = 0; k < n; k++)
            s.Quads.Add(new UiQuad
            {
                Kind = r.ReadByte(), X = r.ReadSingle(), Y = r.ReadSingle(), W = r.ReadSingle(), H = r.ReadSingle(), Color = r.ReadUInt32(),
                Roundness = r.ReadSingle(), Segments = r.ReadInt32(), BorderWidth = r.ReadSingle(), BorderColor = r.ReadUInt32(), Texture = r.ReadInt32(),
            });
        n = r.ReadInt32();
        for (int k = 0; k < n; k++)
            s.Texts.Add(new TextRun { Bold = r.ReadBoolean(), FontSize = r.ReadInt32(), PixelSize = r.ReadSingle(), X = r.ReadSingle(), Y = r.ReadSingle(), Color = r.ReadUInt32(), Shadow = r.ReadBoolean(), Text = r.ReadString() });
        return s;
    }

    private static void Write(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    private static void Write(BinaryWriter w, Matrix4x4 m)
    {
        // Goes row by row, M11 to M44, so a translation held in M41 to M43 is the 13th to 15th
        // float.
        for (int row = 0; row < 4; row++) for (int col = 0; col < 4; col++) w.Write(m[row, col]);
    }
    /// <summary>
    /// Arguments are evaluated left to right, which matches the X, Y, Z order of Write.
    /// </summary>
    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    private static Matrix4x4 ReadMatrix(BinaryReader r)
    {
        var m = new Matrix4x4();
        // Must use the same loop order as Write; swapping row and col here alone would transpose
        // every matrix.
        for (int row = 0; row < 4; row++) for (int col = 0; col < 4; col++) m[row, col] = r.ReadSingle();
        return m;
    }
}
