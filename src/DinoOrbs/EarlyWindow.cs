using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using DinoOrbs.Engine;
using DinoOrbs.Engine.Raylib;
using DinoOrbs.Game.Art;

namespace DinoOrbs;

/// <summary>
/// The game's window, opened hidden on the main thread as soon as the options ask for one: that
/// takes a few hundred milliseconds under a software GL driver, and meanwhile a worker prepares
/// the data folder, the profile and the settings. The worker then hands the game to the main
/// thread, which owns the window, and the window is shown at the size the settings give.
/// </summary>
internal sealed class EarlyWindow
{
    private readonly BlockingCollection<Action> _jobs = new();
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly TaskCompletionSource<List<TextRequest>> _firstTexts = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private RaylibPlatform? _window;
    private Exception? _failure;
    private bool _shown;

    private EarlyWindow() { }

    /// <summary>Runs <paramref name="game"/> on a worker while the window opens here; its exit code.</summary>
    public static int Run(GameOptions o, Func<EarlyWindow, int> game)
    {
        var early = new EarlyWindow();
        var worker = Task.Run(() =>
        {
            try { return game(early); }
            finally
            {
                early._firstTexts.TrySetCanceled();
                early._jobs.CompleteAdding();
            }
        });
        early.Open(o);
        foreach (var job in early._jobs.GetConsumingEnumerable()) job();
        early.Close();
        return worker.GetAwaiter().GetResult();
    }

    private void Open(GameOptions o)
    {
        // The icon is drawn while the window opens, so start-up does not wait for it.
        var icons = Task.Run(() => GameIcon.WindowSizes.Select(GameIcon.Render).ToList());
        try
        {
            _window = new RaylibPlatform(o.Width, o.Height, hidden: true, firstTexts: _firstTexts.Task);
            _window.SetIcons(icons.Result);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            _failure = e;
        }
    }

    /// <summary>
    /// The texts <paramref name="world"/>'s first frame draws (call on the game's thread, before it is
    /// shown) with the <paramref name="characters"/> the game's texts use: their fonts are
    /// rasterised while the window still opens.
    /// </summary>
    public void PrepareText(World world, string characters)
    {
        try
        {
            world.UI.Layout();
            var texts = TextRequest.Of(world.UI.BuildDrawList());
            // Texts set once the scene starts (names, counts) find their letters among these.
            texts.Add(new TextRequest(false, 0, characters));
            texts.Add(new TextRequest(true, 0, characters));
            _firstTexts.TrySetResult(texts);
        }
        catch (Exception e)
        {
            // Only a head start: the window rasterises what it draws anyway.
            _firstTexts.TrySetCanceled();
            Debug.LogWarning($"The title's texts could not be listed ahead: {e.Message}");
        }
    }

    /// <summary>Runs <paramref name="work"/> on the window's thread and waits for it; its exceptions come back here.</summary>
    public T OnWindowThread<T>(Func<T> work)
    {
        if (Environment.CurrentManagedThreadId == _thread) return work();
        T result = default!;
        ExceptionDispatchInfo? error = null;
        using var done = new ManualResetEventSlim();
        _jobs.Add(() =>
        {
            try { result = work(); }
            catch (Exception e) { error = ExceptionDispatchInfo.Capture(e); }
            finally { done.Set(); }
        });
        done.Wait();
        error?.Throw();
        return result;
    }

    /// <summary>The window, shown at this size (on the window's thread); the game owns it from here.</summary>
    /// <exception cref="UsageException">It could not be opened.</exception>
    public IPlatform Show(int width, int height, bool fullscreen)
    {
        if (_window == null) throw new UsageException($"{_failure?.Message ?? "The game window could not be opened"}; run with --headless");
        _shown = true;
        _window.Show(width, height);
        if (fullscreen) _window.Fullscreen = true;
        return _window;
    }

    /// <summary>Closes the window unless the game took it (on the window's thread).</summary>
    public void Close()
    {
        if (!_shown) _window?.Dispose();
        _window = null;
    }
}
