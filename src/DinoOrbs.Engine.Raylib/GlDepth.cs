using System.Runtime.InteropServices;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// Clears only the depth buffer, which rlgl cannot do on its own: renderers that stay on top
/// then still hide their own back parts. Without the GL library the caller draws them with no
/// depth test at all.
/// </summary>
internal static unsafe class GlDepth
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> _glClear;
    private static bool _looked;

    public static bool TryClear()
    {
        if (!_looked) Look();
        if (_glClear == null) return false;
        _glClear(DepthBufferBit);
        return true;
    }

    private static void Look()
    {
        _looked = true;
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
            {
                _glClear = (delegate* unmanaged<uint, void>)fn;
                return;
            }
        }
        Debug.LogWarning("OpenGL library not found: renderers on top are drawn without depth test");
    }
}
