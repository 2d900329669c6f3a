using System.Runtime.InteropServices;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// Loads the GL libraries on a worker while the window's thread is still connecting to the
/// display. Mesa's software driver and the LLVM it links are the biggest libraries the game
/// loads (about 140 MB to map, relocate and initialise, some 15 ms): loaded here, they are in
/// already when the window asks for its GL context. Only what the window is certain to load is
/// loaded: the GL dispatcher always, Mesa's software driver only where there is no graphics
/// device (a card's own driver may be another vendor's). A library that is missing is skipped.
/// </summary>
internal static unsafe partial class GlDriverPreload
{
    // Opened as their own loaders open them (GLFW and the GL dispatcher: local; Mesa its driver:
    // global), bound at once so all the work is done here.
    private const int RtldNow = 0x2, RtldGlobal = 0x100;
    private const int RtldDiOrigin = 6;

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint DlOpen(string file, int mode);

    [LibraryImport("libc", EntryPoint = "dlinfo")]
    private static partial int DlInfo(nint handle, int request, byte* info);

    /// <summary>Starts the loading on a worker once <paramref name="gate"/> opens (Linux only).</summary>
    public static Task Start(LibraryLoadGate gate) =>
        OperatingSystem.IsLinux() ? gate.Run(() => { if (!gate.WindowOpen) Load(); return 0; }) : Task.CompletedTask;

    private static void Load()
    {
        try
        {
            // GLFW's first choice of GL library.
            if (DlOpen("libGLX.so.0", RtldNow) == 0) return;
            // A card (Mesa's or another vendor's, whose device may not be under /dev/dri) picks its own driver.
            if (Directory.Exists("/dev/dri") || File.Exists("/dev/nvidia0") || Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") != null) return;
            nint mesa = DlOpen("libGLX_mesa.so.0", RtldNow);
            if (mesa == 0) return;
            // Mesa looks for its drivers in the dri folder beside its own libraries.
            byte* origin = stackalloc byte[4096];
            if (DlInfo(mesa, RtldDiOrigin, origin) != 0) return;
            string driver = Path.Combine(Marshal.PtrToStringUTF8((nint)origin) ?? "", "dri", "swrast_dri.so");
            if (File.Exists(driver)) DlOpen(driver, RtldNow | RtldGlobal);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the window loads its libraries itself.
        }
    }
}
