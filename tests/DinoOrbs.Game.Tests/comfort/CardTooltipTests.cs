/*
 * Loads the card collection scene, rests the pointer on a shown card and checks that the tooltip
 * gives its name, class symbol, damage and matchup.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Collection;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Comfort;

public class CardTooltipTests : ComfortTestBase
{
    [Fact]
    public void A_card_of_the_collection_explains_itself_on_hover()
    {
        H.World.LoadSceneNow(SceneNames.Manage);
        H.Step(5);
        // The pointer can only rest on a shown card, and one with zero energy is passed over.
        var card = H.World.FindObjectsOfType<CardButtonModel>().First(c => c.getDinoInfo().Energy > 0 && UISystem.IsShown(c.gameObject));
        // The layout runs first because the card's screen rectangle is read next.
        H.World.UI.Layout();
        H.MoveMouse(((RectTransform)card.transform).ScreenRect.center);
        H.Step(2);
        Assert.True(Layer.Tooltip.Shown);
        var info = card.getDinoInfo();
        Assert.StartsWith($"{info.DinoName}\n{ClassSymbols.Label(info.ClassType)} · damage {info.Damage}", Layer.Tooltip.BodyText);
        Assert.Contains("beats", Layer.Tooltip.BodyText);
    }
}
