/*
 * Tests a pool that builds objects ahead of need, hands them out, and takes them back for reuse.
 * The constructor puts a fresh pool and a parent object into the world for each test; planned work
 * then advances by one item per H.Step. Spark has a Glow on a child object that counts the pool's
 * callbacks, while Badge is bare, which lets the tests check that templates are kept apart.
 * Objects come out through Get and go back through Return, or through the static Release when the
 * caller has no pool at hand.
 */
using System.Numerics;
using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

/// <summary>A pool of two templates: a spark (with a part that resets itself) and a badge.</summary>
public class PrefabPoolTests : EngineTestBase
{
    private sealed class Glow : Component, IPoolable
    {
        /// <summary>
        /// Awake should be counted once in an object's life, while Taken counts only reuse: the
        /// first Get leaves it at 0.
        /// </summary>
        public int Taken, Returned, Woken;
        public float Brightness = 1f;
        protected internal override void Awake() => Woken++;
        public void OnTaken() => Taken++;
        public void OnReturned() { Returned++; Brightness = 1f; }
    }

    /// <summary>
    /// Static like the templates, so it carries over from test to test; compare it with a value
    /// read earlier, never with a fixed number.
    /// </summary>
    private static int _sparksBuilt;

    private static readonly Prefab Spark = new("Spark", () =>
    {
        _sparksBuilt++;
        var go = new GameObject("Spark");
        // Away from the origin, so that restoring the built position can be told from merely
        // setting it to zero.
        go.transform.localPosition = new Vector3(0, 2, 0);
        new GameObject("Core").transform.SetParent(go.transform, false);
        go.transform.Find("Core")!.gameObject.AddComponent<Glow>();
        return go;
    });

    private static readonly Prefab Badge = new("Badge", () => new GameObject("Badge"));

    private readonly PrefabPool _pool;
    private readonly Transform _unit;

    public PrefabPoolTests()
    {
        _pool = new GameObject("Pools").AddComponent<PrefabPool>();
        _unit = new GameObject("Unit").transform;
        H.Step();
    }

    private static Glow GlowOf(GameObject spark) => spark.transform.Find("Core")!.gameObject.GetComponent<Glow>()!;

    [Fact]
    public void The_warm_up_makes_one_object_a_frame_per_template_out_of_sight()
    {
        int stepRan = 0, lastRan = 0;
        // Planned first but marked last, so it has to run after the two sparks, the other step and
        // the badge: 1 + 2 + 1 + 1 = 5 items.
        _pool.PlanStep(() => lastRan++, last: true);
        _pool.Plan(Spark, 2);
        _pool.PlanStep(() => stepRan++);
        _pool.Plan(Badge);
        Assert.Equal(5, _pool.PlannedCount);
        int built = _sparksBuilt;

        H.Step();
        // One item goes per frame, in the order planned: spark, spark, step, badge, then the last
        // step. The planned count falls 4, 3, 2, 1, 0.
        Assert.Equal((4, 1, 0), (_pool.PlannedCount, _pool.IdleCount(Spark), _pool.IdleCount(Badge)));
        H.Step();
        Assert.Equal((3, 2, 0), (_pool.PlannedCount, _pool.IdleCount(Spark), stepRan));
        H.Step();
        Assert.Equal((2, 1, 0), (_pool.PlannedCount, stepRan, _pool.IdleCount(Badge)));
        H.Step();
        Assert.Equal((1, 1, 0), (_pool.PlannedCount, _pool.IdleCount(Badge), lastRan)); // after every object
        // The first of these frames runs the last step; the other two show that nothing is
        // repeated once the plan is empty.
        H.Step(3);
        Assert.Equal((0, 1, 1, 1), (_pool.PlannedCount, stepRan, _pool.IdleCount(Badge), lastRan));
        Assert.Equal(built + 2, _sparksBuilt);
        // Made ahead: woken there and then, then put away out of every search.
        Assert.Null(GameObject.Find("Spark"));
        Assert.Null(GameObject.Find(PrefabPool.ShelfName));
        Assert.Empty(H.World.FindObjectsOfType<Glow>());
        var spark = _pool.Get(Spark);
        Assert.Equal((1, 0), (GlowOf(spark).Woken, GlowOf(spark).Taken));
    }

    [Fact]
    public void Get_gives_a_kept_object_of_its_own_template_as_new_and_makes_one_when_none_is_left()
    {
        _pool.Plan(Spark);
        _pool.Plan(Badge);
        H.Step(2);
        var spark = _pool.Get(Spark, _unit);
        Assert.Equal(0, _pool.IdleCount(Spark));
        Assert.Equal(1, _pool.IdleCount(Badge));
        Assert.Same(_unit, spark.transform.parent);
        Assert.True(spark.activeInHierarchy);
        var glow = GlowOf(spark);
        Assert.Equal((1, 0), (glow.Woken, glow.Taken)); // first use: woken as new, nothing to undo

        // Used: moved, hidden, dimmed; back and out again it stands as built, its part reset.
        spark.transform.localPosition = new Vector3(9, 9, 9);
        spark.transform.localScale = Vector3.One * 3;
        spark.SetActive(false);
        glow.Brightness = 0.2f;
        _pool.Return(spark);
        _pool.Return(spark); // twice is once
        Assert.Equal(1, _pool.IdleCount(Spark));
        Assert.False(spark.activeInHierarchy);
        // The brightness is restored by the Glow's own OnReturned, and the second Return did not
        // call it again.
        Assert.Equal((1, 1f), (glow.Returned, glow.Brightness));

        var again = _pool.Get(Spark);
        Assert.Same(spark, again);
        Assert.Null(again.transform.parent);
        Assert.True(again.activeSelf);
        Assert.Equal(new Vector3(0, 2, 0), again.transform.localPosition);
        Assert.Equal(Vector3.One, again.transform.localScale);
        // The same object came back without a second Awake; OnTaken ran this time because it had
        // been used before.
        Assert.Equal((1, 1, 1), (glow.Woken, glow.Taken, glow.Returned));

        // Handed out hidden, for a caller that shows it later.
        _pool.Return(again);
        var hidden = _pool.Get(Spark, _unit, active: false);
        Assert.Same(spark, hidden);
        Assert.Same(_unit, hidden.transform.parent);
        Assert.False(hidden.activeSelf);
        _pool.Return(hidden);
        // Takes the only idle spark and leaves it out, so that the next Get has to build one.
        _pool.Get(Spark);

        // Nothing idle: a new one, never null.
        int built = _sparksBuilt;
        var second = _pool.Get(Spark, _unit);
        Assert.NotSame(spark, second);
        Assert.Equal(built + 1, _sparksBuilt);
    }

    [Fact]
    public void What_the_pool_did_not_make_is_destroyed_and_a_gone_pool_gives_nothing_back()
    {
        var stranger = new GameObject("Stranger");
        _pool.Return(stranger);
        _pool.Return(null);
        PrefabPool.Release(null);
        var loose = new GameObject("Loose");
        PrefabPool.Release(loose);
        var badge = _pool.Get(Badge);
        PrefabPool.Release(badge); // finds the pool that made it
        // Destruction waits for the end of the frame, so the checks come after this step.
        H.Step();
        Assert.True(stranger.IsDestroyed);
        Assert.True(loose.IsDestroyed);
        Assert.False(badge.IsDestroyed);
        Assert.Equal(1, _pool.IdleCount(Badge));

        var late = _pool.Get(Badge);
        // The pool goes while one of its badges is still out; releasing that badge then destroys
        // it instead of shelving it.
        GameObject.Destroy(_pool.gameObject);
        H.Step();
        PrefabPool.Release(late);
        H.Step();
        Assert.True(late.IsDestroyed);
        // The search covers inactive objects too, so the shelf itself must be gone and not just
        // hidden.
        Assert.True(H.World.FindIncludingInactive(PrefabPool.ShelfName) == null);
        Assert.Equal(0, H.World.ExceptionCount);
    }
}
