/*
 * Checks that changeMyTurn sets the static turn flag and counter as a pair: true gives
 * MAX_TURN_COUNT, false gives zero.
 */
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Network;

public class TwoDeviceGlobalsTests
{
    [Fact]
    public void Changing_the_turn_sets_flag_and_counter_together()
    {
        Globals.changeMyTurn(true);
        Assert.True(Globals.myTurnFlag);
        Assert.Equal(Globals.MAX_TURN_COUNT, Globals.myTurnCounter);

        Globals.changeMyTurn(false);
        Assert.False(Globals.myTurnFlag);
        Assert.Equal(0, Globals.myTurnCounter);
    }
}
