using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures, uploaded once per version. A texture gets mipmaps and
/// trilinear filtering the first time it is drawn smaller than it is, so sprites drawn small stay
/// smooth; the others (most of the UI, drawn at size or larger) skip that work. Textures not
/// drawn for a while are freed.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version;
        public long LastUsed;
        public bool Mipmapped;
    }

    private readonly Dictionary<int, Entry> _entries = new(256); // room for a match's pictures: no growing mid-match
    private readonly List<int> _stale = new(256); // sized up front: eviction runs in steady frames

    public int Count => _entries.Count;

    public Raylib_cs.Texture2D Get(Texture2D texture, long frame, bool minified = true)
    {
        if (_entries.TryGetValue(texture.Id, out var e))
        {
            if (e.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels) RL.UpdateTexture(e.Gpu, p);
                if (e.Mipmapped) RL.GenTextureMipmaps(ref e.Gpu);
                e.Version = texture.Version;
            }
            if (minified && !e.Mipmapped && e.Gpu.Id != 0) AddMipmaps(e);
            e.LastUsed = frame;
            return e.Gpu;
        }

        Raylib_cs.Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }
        if (gpu.Id == 0) Debug.LogError($"Texture '{texture.name}' ({texture.width}x{texture.height}) could not be uploaded");
        else
        {
            RL.SetTextureFilter(gpu, TextureFilter.Bilinear);
            RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        }
        var entry = new Entry { Gpu = gpu, Version = texture.Version, LastUsed = frame };
        _entries[texture.Id] = entry;
        if (minified && gpu.Id != 0) AddMipmaps(entry);
        return entry.Gpu;
    }

    private static void AddMipmaps(Entry e)
    {
        RL.GenTextureMipmaps(ref e.Gpu);
        RL.SetTextureFilter(e.Gpu, e.Gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        e.Mipmapped = true;
    }

    /// <summary>Frees textures not drawn since <paramref name="olderThan"/>.</summary>
    public void Evict(long olderThan)
    {
        _stale.Clear();
        foreach (var (id, e) in _entries) if (e.LastUsed < olderThan) _stale.Add(id);
        foreach (var id in _stale)
        {
            var gpu = _entries[id].Gpu;
            if (gpu.Id != 0) RL.UnloadTexture(gpu);
            _entries.Remove(id);
        }
    }

    public void Dispose() => Evict(long.MaxValue);
}
