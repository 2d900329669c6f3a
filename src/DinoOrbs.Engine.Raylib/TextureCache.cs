using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures, uploaded once per version. A texture gets mipmaps (made
/// on the CPU, see <see cref="MipChain"/>) and trilinear filtering the first time it is drawn
/// smaller than it is, so sprites drawn small stay smooth; the others (most of the UI, drawn at
/// size or larger) skip that work. Textures not drawn for a while are freed.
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
    private readonly List<Raylib_cs.Texture2D> _retired = new();

    public int Count => _entries.Count;

    public Raylib_cs.Texture2D Get(Texture2D texture, long frame, bool minified = true)
    {
        if (_entries.TryGetValue(texture.Id, out var e))
        {
            if (e.Version != texture.Version)
            {
                if (e.Mipmapped) Replace(e, texture);
                else fixed (byte* p = texture.Pixels) RL.UpdateTexture(e.Gpu, p);
                e.Version = texture.Version;
            }
            if (minified && !e.Mipmapped && e.Gpu.Id != 0)
            {
                e.Mipmapped = true;
                Replace(e, texture);
            }
            e.LastUsed = frame;
            return e.Gpu;
        }

        var entry = new Entry { Version = texture.Version, LastUsed = frame, Mipmapped = minified };
        entry.Gpu = Upload(texture, minified);
        _entries[texture.Id] = entry;
        return entry.Gpu;
    }

    // The old copy may still be in this frame's draw batch, so it is freed once the frame is shown.
    private void Replace(Entry e, Texture2D texture)
    {
        if (e.Gpu.Id != 0) _retired.Add(e.Gpu);
        e.Gpu = Upload(texture, e.Mipmapped);
    }

    private static Raylib_cs.Texture2D Upload(Texture2D texture, bool mipmapped)
    {
        Raylib_cs.Texture2D gpu;
        int levels = mipmapped ? MipChain.Levels(texture.width, texture.height) : 1;
        // The chain is staged outside the managed heap: it lives only until the driver has copied it.
        int size = mipmapped ? MipChain.Size(texture.width, texture.height) : 0;
        byte* chain = mipmapped ? (byte*)NativeMemory.Alloc((nuint)size) : null;
        try
        {
            if (mipmapped) MipChain.Build(texture.Pixels, texture.width, texture.height, new Span<byte>(chain, size));
            fixed (byte* p = texture.Pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = mipmapped ? chain : p,
                    Width = texture.width,
                    Height = texture.height,
                    Mipmaps = levels,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = RL.LoadTextureFromImage(image);
            }
        }
        finally
        {
            if (chain != null) NativeMemory.Free(chain);
        }
        if (gpu.Id == 0)
        {
            Debug.LogError($"Texture '{texture.name}' ({texture.width}x{texture.height}) could not be uploaded");
            return gpu;
        }
        RL.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>Frees the copies replaced during the frame just shown.</summary>
    public void FreeReplaced()
    {
        foreach (var gpu in _retired) RL.UnloadTexture(gpu);
        _retired.Clear();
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

    public void Dispose()
    {
        FreeReplaced();
        Evict(long.MaxValue);
    }
}
