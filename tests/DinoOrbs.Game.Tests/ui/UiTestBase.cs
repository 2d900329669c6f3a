using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Match;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Ui;

/// <summary>The "Play" scene as a player meets it: the card selection screen open, clicks on screen points.</summary>
public abstract class UiTestBase : MatchTestBase
{
    /// <summary>Loads the match with a saved card list and runs its first frames; the selection screen stays open.</summary>
    protected void OpenMatch(string cards = ",2,5,8,", int level = 1, int lives = 5, int wins = 0)
    {
        SaveInfo.saveDinoCards(cards);
        SaveInfo.saveLevelCount(level);
        SaveInfo.saveLifeCount(lives);
        SaveInfo.saveWinCount(wins);
        SaveInfo.savePoint(0);
        H.World.LoadSceneNow(SceneNames.Play);
        H.Step(2);
        Bind();
        EmptyComputerTurns();
    }

    protected RectTransform Rect(string path) => (RectTransform)(GameObject.Find(path) ?? throw new InvalidOperationException("no " + path)).transform;

    protected Transform ListContent => GameObject.Find("AllCards")!.transform.Find("Scroll View/Viewport/Content")!;

    protected Transform Chosen => GameObject.Find("SelectCards")!.transform;

    protected List<string> ChosenNames() => UI.ChosenCards().Select(c => c.name).ToList();

    /// <summary>Clicks the card of catalogue row <paramref name="row"/> in the full list.</summary>
    protected void ClickListCard(int row) => H.Click((RectTransform)ListContent.Find(UIManager.CardButtonPrefix + row)!);

    protected Button Slot(int n) => GameObject.Find("PlayCardUI/CardButtonPanel/CardButton_" + n)!.GetComponent<Button>()!;

    /// <summary>Chooses the given rows, confirms, and runs to the player's first move with the banner gone.</summary>
    protected void ChooseAndStart(params int[] rows)
    {
        foreach (int r in rows) ClickListCard(r);
        H.Click(Rect("CardSelectUI/ConfirmButton"));
        Assert.True(H.RunUntil(() => GC.IsPlayerMove && GC.OngoingAnimationsCount == 0, 60 * 20), "the player's move did not begin");
    }

    /// <summary>Clicks where a world point is seen, as a player taps the board.</summary>
    protected void Tap(Vector3 world) => H.ClickWorld(world);

    protected void TapCell(int i) => Tap(Cell(i).transform.position + new Vector3(0, 1, 0));

    protected void TapUnit(DinoController d) => Tap(d.transform.position + new Vector3(0, 6, 0));
}
