using DinoOrbs.Engine;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Match;

/// <summary>Where a friend match hands itself to the next match scene, and tells the rest of the game one is on.</summary>
public static class FriendLink
{
    // The running world's link.
    private sealed class Link
    {
        public bool Active, ScreenOpen;
        public IRemoteSide? Next, Current;
    }

    private static Link S => World.Slot<Link>();

    /// <summary>A friend session decides when matches start; the title's own start waits.</summary>
    public static bool Active { get => S.Active; set => S.Active = value; }

    /// <summary>The PLAY A FRIEND screen is open: its CANCEL, not the title's quit, answers the back key.</summary>
    public static bool ScreenOpen { get => S.ScreenOpen; set => S.ScreenOpen = value; }

    /// <summary>Taken by the next match controller that wakes up.</summary>
    public static IRemoteSide? Next { get => S.Next; set => S.Next = value; }

    /// <summary>The friend of the match that runs now, if any.</summary>
    public static IRemoteSide? Current { get => S.Current; internal set => S.Current = value; }

    /// <summary>Who sits in the computer's place: the friend's name, or "computer".</summary>
    public static string Opponent => Current?.Name ?? "computer";

    /// <summary>The same, with a capital for the start of a line.</summary>
    public static string OpponentCapital => Current?.Name ?? "Computer";

    /// <summary>The level the running match plays: the host's in a friend match, else the profile's.</summary>
    public static int MatchLevel => Current?.Level ?? SaveInfo.getSavedLevelCount();
}
