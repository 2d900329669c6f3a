using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

public sealed unsafe partial class RaylibPlatform
{
    /// <summary>
    /// Sets the window's icon (the taskbar and window switcher show it too) from pictures of
    /// several sizes; the desktop picks the one it needs. GLFW copies the pixels at once.
    /// Desktops that take the icon from the app bundle (macOS) ignore it.
    /// </summary>
    public void SetIcons(IReadOnlyList<Texture2D> sizes)
    {
        CheckThread();
        if (sizes.Count == 0) return;
        var handles = new System.Runtime.InteropServices.GCHandle[sizes.Count];
        var images = new Raylib_cs.Image[sizes.Count];
        try
        {
            for (int i = 0; i < sizes.Count; i++)
            {
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(sizes[i].Pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = sizes[i].width,
                    Height = sizes[i].height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Raylib_cs.Image* first = images) RL.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles) if (h.IsAllocated) h.Free();
        }
    }
}
