using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Comfort;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Match;

/// <summary>A board on which no side can ever act again ends the match as a draw.</summary>
public class DrawTests : MatchTestBase
{
    private const int RedTirano = 0;
    private const int YellowAnkylo = 8;

    /// <summary>Every cell between the orbs holds a red dino: the player's on 1-6, the computer's on 7-11.</summary>
    private void FillTheBoard(int level = 8)
    {
        StartMatch(level: level, wins: 4, lives: 3, points: 70);
        EmptyComputerTurns();
        RunTurnToPlayer();
        for (int cell = 1; cell <= 11; cell++) Put(RedTirano, cell, cell <= 6 ? EPlayer.Player1 : EPlayer.Player2);
        Settle();
    }

    [Theory]
    // what changes on the full board -> still a standstill?
    [InlineData("nothing", true)]
    [InlineData("empty 5", false)]            // dinos beside it can walk in
    [InlineData("empty 2", false)]            // a creation cell opens for the player
    [InlineData("yellow 8", false)]           // the player's red on 5 and 6 can strike it
    [InlineData("player on 9", false)]        // beside the computer's orb, which any dino may strike
    public void A_standstill_is_a_board_where_nobody_can_place_move_or_attack(string change, bool standstill)
    {
        FillTheBoard();
        string[] words = change.Split(' ');
        if (words[0] != "nothing")
        {
            int cell = int.Parse(words[^1]);
            var unit = FC.DinoAt(cell)!;
            FC.ClearCell(Cell(cell));
            GameObject.Destroy(unit.gameObject);
            GC._playerBoard.Remove(unit);
            H.Step();
            if (words[0] == "yellow") Put(YellowAnkylo, cell, EPlayer.Player2);
            if (words[0] == "player") Put(RedTirano, cell, EPlayer.Player1);
            Settle();
        }
        Assert.Equal(standstill, BoardDeadlock.NoSideCanEverAct(FC, Globals.GetLevelInfo(8).DinoCount));
    }

    [Fact]
    public void Ending_the_turn_on_a_standstill_ends_the_match_as_a_draw_that_costs_nothing()
    {
        FillTheBoard();
        var log = new List<string>();
        MatchEvents.Raised += Collect;
        try
        {
            SaveInfo.savePlayState(SaveInfo.PlayStatePlaying);
            H.Click((RectTransform)GameObject.Find("PlayCardUI/EndTurn/ButtonHolder/EndTurnButton")!.transform);
            Assert.True(H.RunUntil(() => GC.CurrentMode == GameController.Mode.GameOver, 60 * 10));
            Assert.False(GameObject.Find("EndTurn")!.GetComponent<EndTurn>()!.IsOn);
            Assert.Contains(log, l => l.StartsWith("Draw: no side can place, move or attack", StringComparison.Ordinal));

            var banner = GameObject.Find(Constants.StringLiterals.MessageController)!.GetComponent<MessageController>()!;
            Assert.True(H.RunUntil(() => banner.IsActive, 60 * 5));
            Assert.Same(BannerArt.DrawMessage, banner.CurrentSprite);
            // The summary comes first; its CONTINUE goes on.
            ContinueAfterSummary();
            Assert.True(H.RunUntil(() => H.World.PendingScene != null || H.World.ActiveSceneName != SceneNames.Play, 60 * 10));

            Assert.Equal((4, 3, 8, 70, "FINISHED"), (SaveInfo.getSavedWinCount(), SaveInfo.getSavedLifeCount(),
                SaveInfo.getSavedLevelCount(), SaveInfo.getSavedPoint(), SaveInfo.getSavedPlayState()));
            Assert.Equal((1, 0, 0, 1), (MatchStats.MatchesFinished, MatchStats.Wins, MatchStats.Losses, MatchStats.Draws));
            Assert.Equal(SceneNames.Dummy, H.World.PendingScene ?? H.World.ActiveSceneName);
        }
        finally
        {
            MatchEvents.Raised -= Collect;
        }

        void Collect(MatchEvent e) => log.Add(MatchLogText.Line(e));
    }
}
