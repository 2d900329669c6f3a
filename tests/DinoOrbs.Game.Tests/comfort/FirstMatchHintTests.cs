/*
 * Plays a newcomer's match by clicks and checks which hint Layer.Hints shows at each moment.
 * OpenMatch saves a small profile and loads the play scene, then EndTurn and WaitForPlayer carry
 * the match from one player's move to the next. Settings.HintsSeen is the state behind it all: a
 * number holding one bit for each hint already seen. Tests set it before OpenMatch to choose where
 * the newcomer stands, and read it back from disk with Reloaded to see what was kept.
 */
using DinoOrbs.Engine;
using Hint = DinoOrbs.Game.Comfort.FirstMatchHints.Hint;
using DinoOrbs.Game.Comfort;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Comfort;

/// <summary>A newcomer's first match: four hints at their moments, each gone with a click, back only through the settings.</summary>
public class FirstMatchHintTests : ComfortTestBase
{
    private void OpenMatch()
    {
        // The profile has to be saved before the scene loads, so that the match starts from it;
        // card 2 is the one the tests later click as CardButton_2.
        SaveInfo.saveDinoCards(",2,");
        SaveInfo.saveLevelCount(1);
        SaveInfo.saveLifeCount(5);
        H.World.LoadSceneNow(SceneNames.Play);
        H.Step(3);
        Bind();
        EmptyComputerTurns();
    }

    private RectTransform At(string path) => (RectTransform)GameObject.Find(path)!.transform;

    private void ClickUnit(DinoController d) => H.ClickWorld(d.transform.position + new Vector3(0, 6, 0));

    /// <summary>
    /// Both conditions are needed, because IsPlayerMove is already true while the turn banner still
    /// counts as an animation. The limit is 60 * 30 = 1800 frames.
    /// </summary>
    private void WaitForPlayer() =>
        Assert.True(H.RunUntil(() => GC.IsPlayerMove && GC.OngoingAnimationsCount == 0, 60 * 30), "the player's move did not begin");

    private void EndTurn()
    {
        H.Click(At("PlayCardUI/EndTurn/ButtonHolder/EndTurnButton"));
        WaitForPlayer();
        // One more frame lets the hints react to the new move before a caller reads Shown.
        H.Step();
    }

    [Fact]
    public void Each_hint_shows_when_it_applies_goes_with_a_click_and_stays_gone()
    {
        OpenMatch();
        Assert.Equal(Hint.ChooseCards, Layer.Hints.Shown);
        H.Click((RectTransform)Layer.Hints.transform); // a click on the hint only closes it
        Assert.Null(Layer.Hints.Shown);
        // No card was chosen, so the hint kept the click to itself.
        Assert.Empty(UI.ChosenCards());

        H.Click((RectTransform)GameObject.Find("AllCards")!.transform.Find("Scroll View/Viewport/Content/CardButton_2")!);
        H.Click(At("CardSelectUI/ConfirmButton"));
        WaitForPlayer();
        H.Step();
        Assert.Equal(Hint.PlaceDino, Layer.Hints.Shown);
        // A click elsewhere closes the hint and still does what it does.
        H.Click(At("PlayCardUI/CardButtonPanel/CardButton_1"));
        Assert.Null(Layer.Hints.Shown);
        Assert.Equal(GameController.Mode.PlacingDino, GC.CurrentMode);
        H.ClickWorld(Cell(2).transform.position + new Vector3(0, 1, 0));
        Settle();
        H.Step();
        Assert.Null(Layer.Hints.Shown); // a dino placed this turn cannot act yet

        EndTurn();
        Assert.Equal(Hint.SelectAndAttack, Layer.Hints.Shown);
        Assert.EndsWith("\n▲ red beats ◆ yellow beats ● blue beats ▲ red.", Layer.Hints.ShownText);
        ClickUnit(FC.DinoAt(2)!);
        Assert.Null(Layer.Hints.Shown);
        Assert.True(FC.IsSelectedDino());
        ClickUnit(FC.DinoAt(2)!);

        EndTurn();
        Assert.Equal(Hint.BringDownOrb, Layer.Hints.Shown);
        H.Click(10, 300);
        // 15 is 1 + 2 + 4 + 8, the bits of the four hints closed so far. Reading it back from the
        // data folder shows that it was saved, not only held in memory.
        Assert.Equal(15, Reloaded(DataDir).HintsSeen); // all but the orb's guard: no threat came

        EndTurn();
        Assert.Null(Layer.Hints.Shown);
        // A new match starts again at the card choice, where the first hint would show if the seen
        // bits did not outlast the scene.
        OpenMatch();
        Assert.Null(Layer.Hints.Shown);
        AssertNoErrors();
    }

    [Fact]
    public void The_first_threat_to_the_orb_says_to_guard_it_once()
    {
        Settings.HintsSeen = 15; // the other four are known
        OpenMatch();
        H.Click((RectTransform)GameObject.Find("AllCards")!.transform.Find("Scroll View/Viewport/Content/CardButton_2")!);
        H.Click(At("CardSelectUI/ConfirmButton"));
        WaitForPlayer();
        H.Step();
        // With the other four marked as seen, only the guard hint could appear, and nothing
        // threatens the orb yet.
        Assert.Null(Layer.Hints.Shown);

        // The computer's dino comes within a move of the cells beside the player's orb.
        var near = Put(2, 4, DinoOrbs.Game.Match.GameController.EPlayer.Player2);
        Settle();
        // The dino is unfrozen so that it can act, and the next frame lets the hints look at the
        // board again.
        near.Unfreeze();
        H.Step();
        Assert.Equal(Hint.GuardOrb, Layer.Hints.Shown);
        Assert.Equal("The computer moves first: keep a dino beside your orb.", Layer.Hints.ShownText);
        H.Click(10, 300);
        Assert.Null(Layer.Hints.Shown);
        Assert.Equal(FirstMatchHints.AllSeen, Reloaded(DataDir).HintsSeen);
        EndTurn();
        // The computer's dino was not removed, yet a further turn does not bring the hint back.
        Assert.Null(Layer.Hints.Shown);
        AssertNoErrors();
    }

    [Fact]
    public void The_settings_switch_brings_the_hints_back()
    {
        // Starting from every bit set makes the switch alone responsible for the 0 and for the
        // hint that returns.
        Settings.HintsSeen = FirstMatchHints.AllSeen;
        OpenMatch();
        Assert.Null(Layer.Hints.Shown);

        Layer.SetSettingsOpen(true);
        H.Click(Find("Settings/SettingsWindow/Rows/Row_Hints/Switch"));
        Assert.Equal(0, Reloaded(DataDir).HintsSeen);
        Assert.Null(Layer.Hints.Shown); // the settings window covers the game
        Layer.SetSettingsOpen(false);
        H.Step();
        // The match is still at the card choice, so the first hint applies as soon as the window
        // no longer covers it.
        Assert.Equal(Hint.ChooseCards, Layer.Hints.Shown);
    }
}
