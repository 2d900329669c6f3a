/*
 * Resolves OpenGL entry points into raw function pointers and adds two helpers that read and
 * classify the driver's renderer name. The static constructor does all the lookups the first time
 * a non-constant member is touched: it loads one system library, finds a GetProcAddress export
 * there, then passes each name through its local Find. The fields are readonly, so a result, null
 * included, stands for the life of the process. Callers must therefore test a pointer, or
 * HasMultisampleFramebuffers for that group, before calling through it, and need a current GL
 * context on their thread when they do.
 */
using System.Runtime.InteropServices;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// The few OpenGL calls rlgl does not wrap: the renderer's name, multisampled renderbuffers,
/// clearing depth alone and a texture's channel swizzle. Looked up once, in the system GL library, else through the platform's
/// GetProcAddress; a call that was not found is null and its caller takes another way.
/// </summary>
internal static unsafe class Gl
{
    public const uint Renderer = 0x1F01;
    public const uint MaxSamples = 0x8D57;
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint RenderbufferTarget = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0;
    public const uint DepthAttachment = 0x8D00;
    public const uint FramebufferComplete = 0x8CD5;
    public const uint Rgba8 = 0x8058;
    public const uint DepthComponent24 = 0x81A6;
    public const uint ColorBufferBit = 0x00004000;
    public const uint DepthBufferBit = 0x00000100;
    public const uint Nearest = 0x2600;
    public const uint Texture2D = 0x0DE1;
    /// <summary>
    /// With Texture2D as the target, sets where all four channels are read from. FontAtlas passes
    /// One, One, One, Red, so a stored coverage byte of 128 samples as white with alpha 128/255.
    /// </summary>
    public const uint TextureSwizzleRgba = 0x8E46;
    public const int One = 1;
    public const int Red = 0x1903;

    /// <summary>
    /// These calls go straight to native code with no marshalling or signature check. A wrong
    /// parameter type here would corrupt the call rather than throw, so each signature must match
    /// the GL prototype.
    /// </summary>
    public static readonly delegate* unmanaged<uint, void> Clear;
    public static readonly delegate* unmanaged<uint, byte*> GetString;
    public static readonly delegate* unmanaged<uint, int*, void> GetIntegerv;
    public static readonly delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public static readonly delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public static readonly delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public static readonly delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    public static readonly delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public static readonly delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public static readonly delegate* unmanaged<uint, uint, void> BindRenderbuffer;
    public static readonly delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
    public static readonly delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    /// <summary>
    /// The first four integers are the source corners, the next four the destination corners, then
    /// come the buffer mask and the filter. GL accepts only Nearest when the mask includes depth.
    /// </summary>
    public static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    /// <summary>
    /// FontAtlas.Upload tests this for null to choose the texture format: without it, each coverage
    /// byte is widened to a pair, so 128 becomes 255, 128.
    /// </summary>
    public static readonly delegate* unmanaged<uint, uint, int*, void> TexParameteriv;

    /// <summary>Every call a multisampled framebuffer needs was found.</summary>
    public static bool HasMultisampleFramebuffers =>
        GenFramebuffers != null && DeleteFramebuffers != null && BindFramebuffer != null && CheckFramebufferStatus != null
        && GenRenderbuffers != null && DeleteRenderbuffers != null && BindRenderbuffer != null
        && RenderbufferStorageMultisample != null && FramebufferRenderbuffer != null && BlitFramebuffer != null;

    static Gl()
    {
        nint lib = 0;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        // The first library that loads wins. A failed TryLoad leaves the handle at zero, so zero
        // after the loop means that no name loaded. The handle is never freed, which keeps the
        // addresses found below valid.
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out lib)) break;
        if (lib == 0)
        {
            Debug.LogWarning("OpenGL library not found: the scene is drawn without anti-aliasing, on-top renderers without depth test");
            return;
        }
        // Core GL 1.x is exported everywhere; later calls may only be reached through GetProcAddress.
        delegate* unmanaged<byte*, nint> getProc = null;
        // Without this export getProc stays null, and Find can return only what the library
        // exports directly.
        if (NativeLibrary.TryGetExport(lib, OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB", out var gp))
            getProc = (delegate* unmanaged<byte*, nint>)gp;
        // Returns 0 for a call that was not found, which the casts below turn into a null pointer.
        nint Find(string fn)
        {
            if (NativeLibrary.TryGetExport(lib, fn, out var p) && p != 0) return p;
            if (getProc == null) return 0;
            // GetBytes adds no terminator, so the zero the native side needs is appended by hand.
            var bytes = System.Text.Encoding.ASCII.GetBytes(fn + "\0");
            fixed (byte* b = bytes) p = getProc(b);
            // wglGetProcAddress answers 1, 2, 3 or -1 for "not found" on some drivers.
            return p is 0 or 1 or 2 or 3 or -1 ? 0 : p;
        }
        Clear = (delegate* unmanaged<uint, void>)Find("glClear");
        GetString = (delegate* unmanaged<uint, byte*>)Find("glGetString");
        GetIntegerv = (delegate* unmanaged<uint, int*, void>)Find("glGetIntegerv");
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers");
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer");
        CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Find("glCheckFramebufferStatus");
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers");
        BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindRenderbuffer");
        RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Find("glRenderbufferStorageMultisample");
        FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Find("glFramebufferRenderbuffer");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer");
        TexParameteriv = (delegate* unmanaged<uint, uint, int*, void>)Find("glTexParameteriv");
    }

    /// <summary>The driver's renderer name ("llvmpipe (LLVM 15.0.6, 256 bits)", "NVIDIA GeForce ..."), or "".</summary>
    public static string RendererName()
    {
        // An empty name matches none of IsSoftwareRenderer's substrings, so an unknown renderer
        // counts as hardware.
        if (GetString == null) return "";
        var p = GetString(Renderer);
        return p == null ? "" : Marshal.PtrToStringAnsi((nint)p) ?? "";
    }

    /// <summary>Mesa's CPU renderers: multisampling there costs whole frames, a post pass does not.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);
}
