using System.Numerics;
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Match;

public class ModelReuseTests : MatchTestBase
{
    private const int RedTirano = 0;

    private PrefabPool Pool => GC.Pool;

    private int IdleModels => GC._dinoObjects.Sum(t => t == null ? 0 : Pool.IdleCount(t));

    [Fact]
    public void The_deck_and_the_players_kinds_are_built_during_the_card_choice_and_a_placed_unit_takes_one()
    {
        StartMatch();
        Assert.True(Pool.PlannedCount > 0);
        H.Step(40);
        Assert.Equal(0, Pool.PlannedCount);
        // Six deck cards and at least one kind of the player's.
        int planned = IdleModels;
        Assert.InRange(planned, 7, 15);
        // Every cell's marker is made, hidden, and lit by the first highlight without a new one.
        Assert.All(Enumerable.Range(0, 13), i => Assert.False(Cell(i).HasCursorObject()));
        var marker = Cell(1).transform.Children.Single(t => t.name == "Cursor");
        Cell(1).Highlight();
        Assert.Same(marker.gameObject, Cell(1).CursorObject);
        Cell(1).Deactivate();
        Assert.Null(GameObject.Find(PrefabPool.ShelfName)); // kept out of sight and out of every search

        int deckKind = Npc._dinosInDeck[0].GetDinoInfo().ModelType;
        int row = DinoLibrary.Dinos.Select((d, i) => (d, i)).First(p => p.d.ModelType == deckKind).i;
        var unit = Put(row, 9, EPlayer.Player2);
        Assert.Equal(planned - 1, IdleModels);
        Assert.Same(unit.transform, unit.DinoObject!.transform.parent);
        Assert.True(unit.DinoObject.activeInHierarchy);
        Settle();
        Assert.Equal(nameof(DinoActionEnum.idle), unit.DinoObject.GetComponent<Animation>()!.PlayingClipName);
    }

    [Fact]
    public void A_fallen_units_model_comes_back_to_the_next_unit_as_a_new_one()
    {
        StartMatch();
        H.Step(20);
        var first = Put(RedTirano, 1, EPlayer.Player1);
        Settle();
        first.Unfreeze();
        SelectUnit(first); // outlines the model
        var model = first.DinoObject!;
        var panel = first.HpPanel!;
        panel.GetComponent<HPHeartPanel>()!.setMoveIcon(false); // as after a walk
        Assert.Contains(model.GetComponentsInChildren<Renderer>(true), r => r.material.GetFloat("_Outline") > 0);
        first.BringDamage(99);
        H.RunSeconds(0.8f); // mid-fall: the die clip has turned and sunk the rig
        Assert.True(H.RunUntil(() => first.IsDestroyed, 300));
        Assert.False(model.IsDestroyed);
        Settle();

        Assert.False(panel.activeInHierarchy);
        // The computer's unit of the same kind gets both, with its own side's marks.
        var second = Put(RedTirano, 10, EPlayer.Player2, life: 2);
        Assert.Same(model, second.DinoObject);
        // What a brand-new model of the kind looks like once it plays its first clip.
        var fresh = GameObject.Instantiate(GC.ModelTemplate(Card(RedTirano).ModelType)!);
        fresh.GetComponent<Animation>()!.Play(nameof(DinoActionEnum.idle));
        AssertSamePose(fresh.transform, model.transform, root: true);
        Assert.All(model.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.material.HasProperty("_Outline")));
        Assert.Equal(nameof(DinoActionEnum.idle), model.GetComponent<Animation>()!.PlayingClipName);
        Settle();
        Assert.Equal(2, second.GetDinoInfo().Life);
        Assert.Same(panel, second.HpPanel);
        var hp = panel.GetComponent<HPHeartPanel>()!;
        Assert.Equal(2, hp.CountShown("HEART"));
        Assert.Equal(Card(RedTirano).Damage, hp.CountShown("DAMAGE"));
        // Just placed: it may attack but not move, whatever the panel showed for the fallen one.
        Assert.Equal((0, 1), (hp.CountShown("MOVE"), hp.CountShown("ATTACK")));
        Assert.Same(second.gameObject, hp.boardObject);
        var badges = Enumerable.Range(0, panel.transform.childCount).Select(panel.transform.GetChild).Where(t => t.name == OwnerCue.BadgeName).ToList();
        Assert.Single(badges);
        Assert.Same(OwnerMarks.Badge(true), badges[0].gameObject.GetComponent<Image>()!.sprite);
        Assert.True(panel.activeInHierarchy);

        Assert.Equal(DinoStateEnum.OnTheField, second.CurrentState);
        Assert.Null(second.transform.Find("SelectionRing"));

        // Made before its unit, the kept panel still follows it within the frame it walks.
        second.Unfreeze();
        GC.StartCoroutine(second.MoveTo(Cell(7)));
        H.Step(10);
        Assert.Equal(DinoStateEnum.MovingOnTheField, second.CurrentState);
        var screen = Camera.main!.WorldToScreenPoint(second.transform.position);
        Assert.Equal(screen.X, panel.transform.position.X, 3);
        Assert.Equal(screen.Y + 30, panel.transform.position.Y, 3);
    }

    [Fact]
    public void A_finished_creation_effect_and_a_fallen_units_ring_serve_again_from_their_start()
    {
        StartMatch();
        H.Step(40);
        var first = Put(RedTirano, 1, EPlayer.Player1);
        var effect = GameObject.Find("CreateEffect")!;
        Assert.Equal(1, GC.OngoingAnimationsCount);
        Settle(); // the effect's second is over: the gate is down again and the effect put away
        Assert.False(effect.activeInHierarchy);
        first.Unfreeze();
        SelectUnit(first);
        var ring = first.transform.Find("SelectionRing")!.gameObject;
        first.BringDamage(99);
        Assert.True(H.RunUntil(() => first.IsDestroyed, 300));
        Assert.False(ring.IsDestroyed);

        var second = Put(RedTirano, 2, EPlayer.Player1);
        Assert.True(effect.activeInHierarchy);
        Assert.Equal(Cell(2).transform.position, effect.transform.position);
        // Its clip starts over: the flash begins small again.
        Assert.Equal(0.3f, effect.transform.Find("Flash")!.localScale.X, 3);
        Assert.Equal(1, GC.OngoingAnimationsCount);
        Settle();
        Assert.Equal(0, GC.OngoingAnimationsCount);
        second.Unfreeze();
        Assert.Null(second.transform.Find("SelectionRing")); // no ring before it is chosen
        SelectUnit(second);
        Assert.Same(ring.transform, second.transform.Find("SelectionRing"));
        Assert.True(ring.activeInHierarchy);
        FC.DeselectDino();
        Assert.False(ring.activeSelf);
    }

    private static void AssertSamePose(Transform want, Transform got, bool root = false)
    {
        Assert.Equal(want.name, got.name);
        if (!root) Assert.True(Vector3.Distance(want.localPosition, got.localPosition) < 1e-4f, $"{got.name} stands at {got.localPosition}, not {want.localPosition}");
        Assert.True(Quaternion.Dot(want.localRotation, got.localRotation) is > 0.9999f or < -0.9999f, $"{got.name} is turned");
        Assert.True(Vector3.Distance(want.localScale, got.localScale) < 1e-4f, $"{got.name} is scaled {got.localScale}");
        Assert.Equal(want.childCount, got.childCount);
        for (int i = 0; i < want.childCount; i++) AssertSamePose(want.GetChild(i), got.GetChild(i));
    }
}
