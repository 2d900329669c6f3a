using System.Runtime.InteropServices;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// Holds back work that loads libraries (the sound device's, the GL driver) until the window has
/// loaded the X libraries it opens first. The system loads one library at a time: before that
/// point each library the window opened waited for the workers' loading; after it the window
/// reads its keyboard tables for a while, and loading beside it goes unnoticed. Elsewhere than
/// on Linux, and once the window is open or a quarter of a second has passed, nothing waits.
/// One worker looks (asking the loader waits while it loads), and all the work starts together.
/// </summary>
internal sealed partial class LibraryLoadGate
{
    private const int RtldLazy = 0x1, RtldNoload = 0x4;
    private const int MaxWaitMs = 250;

    // The last X extension GLFW opens before it reads the keyboard tables.
    private const string LastExtension = "libXinerama.so.1";

    private readonly TaskCompletionSource _windowOpen = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _open;

    public LibraryLoadGate() => _open = OperatingSystem.IsLinux() ? Task.Run(Watch) : Task.CompletedTask;

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint DlOpen(string file, int mode);

    [LibraryImport("libc", EntryPoint = "dlclose")]
    private static partial int DlClose(nint handle);

    /// <summary>Whether the window is open: what it needed is loaded by now.</summary>
    public bool WindowOpen => _windowOpen.Task.IsCompleted;

    /// <summary>Runs <paramref name="work"/> on a worker once the gate opens.</summary>
    public Task<T> Run<T>(Func<T> work) =>
        _open.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);

    /// <summary>The window is open (or failed to open): nothing waits any more.</summary>
    public void OpenWindowDone() => _windowOpen.TrySetResult();

    /// <summary>Waits for <paramref name="task"/> while the window is still opening; whether it finished.</summary>
    public bool WaitFor(Task task)
    {
        Task.WaitAny(task, _windowOpen.Task);
        return task.IsCompletedSuccessfully;
    }

    private void Watch()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            while (!WindowOpen && clock.ElapsedMilliseconds < MaxWaitMs)
            {
                // Only asks whether it is loaded; loads nothing.
                nint loaded = DlOpen(LastExtension, RtldLazy | RtldNoload);
                if (loaded != 0)
                {
                    DlClose(loaded);
                    return;
                }
                _windowOpen.Task.Wait(1);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to wait for.
        }
    }
}
