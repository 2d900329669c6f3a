using DinoOrbs.Game.Match;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Tests.Collection;
using DinoOrbs.Game.Tests.Network;
using DinoOrbs.Server;

namespace DinoOrbs.Online.Tests;

/// <summary>The friend screen against a real online service on 127.0.0.1: what a test makes, it owns and ends.</summary>
public abstract class FriendScreenAgainstServiceBase : SceneTestBase, IDisposable
{
    protected readonly List<IDisposable> Owned = new();
    protected readonly string Dir = Path.Combine(Path.GetTempPath(), "dino-online-" + Guid.NewGuid().ToString("N"));
    protected RunningServer? Server;

    public new void Dispose()
    {
        FriendSession.Current?.Cancel();
        foreach (var o in Owned) o.Dispose();
        base.Dispose();
        GameServices.OnlineUrl = null;
        FriendLink.Active = false;
        Server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }

    protected void Run(Func<bool> condition, string what, Action? also = null) => Pump.Frames(H, condition, what, also);
}
