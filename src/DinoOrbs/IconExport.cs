using System.Buffers.Binary;
using DinoOrbs.Game.Art;

namespace DinoOrbs;

/// <summary>
/// Writes the game's icon as files for the packages: dino-orbs-SIZE.png for the desktop's icon
/// theme and dino-orbs.icns for the macOS bundle, all from the same drawing as the window's icon.
/// </summary>
public static class IconExport
{
    public static readonly int[] PngSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    // icns entry types that hold PNG data, by pixel size.
    private static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
    };

    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var png = new Dictionary<int, byte[]>();
        foreach (int size in PngSizes.Union(IcnsEntries.Select(e => e.Size)))
        {
            png[size] = PngFile.Encode(GameIcon.Render(size));
            File.WriteAllBytes(Path.Combine(folder, $"dino-orbs-{size}.png"), png[size]);
        }
        File.WriteAllBytes(Path.Combine(folder, "dino-orbs.icns"), Icns(IcnsEntries.Select(e => (e.Type, png[e.Size]))));
    }

    private static byte[] Icns(IEnumerable<(string Type, byte[] Png)> entries)
    {
        using var body = new MemoryStream();
        Span<byte> len = stackalloc byte[4];
        foreach (var (type, data) in entries)
        {
            foreach (char ch in type) body.WriteByte((byte)ch);
            BinaryPrimitives.WriteInt32BigEndian(len, data.Length + 8);
            body.Write(len);
            body.Write(data);
        }
        using var file = new MemoryStream();
        foreach (char ch in "icns") file.WriteByte((byte)ch);
        BinaryPrimitives.WriteInt32BigEndian(len, (int)body.Length + 8);
        file.Write(len);
        body.WriteTo(file);
        return file.ToArray();
    }
}
