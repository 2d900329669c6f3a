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

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _stale = new(256); // sized up front: eviction runs in steady frames

    public int Count => _entries.Count;

    public Raylib_cs.Texture2D Get(Texture2D texture, long frame, bool minified = true)
    {
        if (_entries.TryGetValue(texture.Id, out var e))
        {
            if (e.Version != texture.Version)
            {
                if (e.Mipmapped) Reload(e, texture, mipmapped: true);
                else fixed (byte* p = texture.Pixels) RL.UpdateTexture(e.Gpu, p);
                e.Version = texture.Version;
            }
            if (minified && !e.Mipmapped && e.Gpu.Id != 0) Reload(e, texture, mipmapped: true);
            e.LastUsed = frame;
            return e.Gpu;
        }

        var entry = new Entry { Gpu = Upload(texture, minified), Version = texture.Version, LastUsed = frame, Mipmapped = minified };
        _entries[texture.Id] = entry;
        return entry.Gpu;
    }

    private static void Reload(Entry e, Texture2D texture, bool mipmapped)
    {
        var gpu = Upload(texture, mipmapped);
        e.Mipmapped = mipmapped; // not tried again every frame when it failed
        if (gpu.Id == 0) return; // the old copy stays drawable
        if (e.Gpu.Id != 0) RL.UnloadTexture(e.Gpu);
        e.Gpu = gpu;
    }

    // The mipmaps are made here rather than by GL: a software driver compiles a shader for its own.
    private static Raylib_cs.Texture2D Upload(Texture2D texture, bool mipmapped)
    {
        int w = texture.width, h = texture.height;
        byte[]? chain = null;
        if (mipmapped)
        {
            chain = new byte[MipChain.Bytes(w, h)];
            MipChain.Build(texture.Pixels, w, h, chain);
        }
        Raylib_cs.Texture2D gpu;
        fixed (byte* p = chain ?? texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = w,
                Height = h,
                Mipmaps = chain != null ? MipChain.Levels(w, h) : 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }
        if (gpu.Id == 0)
        {
            Debug.LogError($"Texture '{texture.name}' ({w}x{h}) could not be uploaded");
            return gpu;
        }
        RL.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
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
