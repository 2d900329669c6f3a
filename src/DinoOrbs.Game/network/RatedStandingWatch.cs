using DinoOrbs.Engine;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Network;

/// <summary>
/// On the title: once the player is signed in to the online service, asks once a run for their
/// rating, so the title can show it. Never before sign-in: an unreachable service costs nothing here.
/// </summary>
public sealed class RatedStandingWatch : Component, IUpdatable
{
    private static bool Asked { get => World.Slot<State>().Asked; set => World.Slot<State>().Asked = value; }

    private sealed class State { public bool Asked; }

    public void Update()
    {
        if (Asked || RatedStanding.Known || GameServices.OnlineUrl == null || GameServices.Online is not { Account: not null } online) return;
        Asked = true;
        RatedStandingFetch.Refresh(online);
    }
}
