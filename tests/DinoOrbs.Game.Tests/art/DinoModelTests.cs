/*
 * Compares dinosaur models that were built part by part with ones made again from a blueprint.
 * AssertSame walks two transform trees in step and demands equal structure, shared meshes and
 * separate materials. One test applies it to a blueprint's own output for each type, the other to
 * two models from DinoModels.Create, where the animation clips must also be separate objects.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests;

/// <summary>Models put together again from what the first of their kind was built of.</summary>
public class DinoModelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own host and
    /// disposes of it.
    /// </summary>
    private readonly HeadlessHost _h = new();

    public void Dispose() => _h.Dispose();

    private static void AssertSame(Transform built, Transform made)
    {
        Assert.Equal(built.name, made.name);
        Assert.Equal(built.localPosition, made.localPosition);
        Assert.Equal(built.localRotation, made.localRotation);
        Assert.Equal(built.localScale, made.localScale);
        Assert.Equal(built.gameObject.activeSelf, made.gameObject.activeSelf);
        var a = built.gameObject.GetComponent<MeshRenderer>();
        var b = made.gameObject.GetComponent<MeshRenderer>();
        // Both must have a renderer or both must lack one; this is what allows b to be used below
        // without a check of its own.
        Assert.Equal(a == null, b == null);
        if (a != null)
        {
            Assert.Same(a.mesh, b!.mesh);
            Assert.NotSame(a.material, b.material); // tinted and outlined one by one
            Assert.Equal((a.material.name, a.material.color, a.material.unlit), (b.material.name, b.material.color, b.material.unlit));
            Assert.Equal((a.alwaysOnTop, a.sortingOrder, a.enabled), (b.alwaysOnTop, b.sortingOrder, b.enabled));
        }
        // The counts are compared before the recursion, so GetChild is in range on both sides.
        Assert.Equal(built.childCount, made.childCount);
        for (int i = 0; i < built.childCount; i++) AssertSame(built.GetChild(i), made.GetChild(i));
    }

    [Fact]
    public void A_model_made_from_a_blueprint_is_the_built_one_with_its_meshes_shared()
    {
        for (int type = 1; type <= 9; type++)
        {
            var tint = Palette.ForClass(Globals.getDinoClass(type));
            var built = DinoModels.Build(type, tint, out bool biped);
            // The blueprint is taken from the very object it is compared with, so any difference
            // comes from recording or making it.
            var plan = ModelBlueprint.Of(built, biped);
            Assert.NotNull(plan);
            Assert.Equal(biped, plan.Biped);
            AssertSame(built.transform, plan.Make().transform);
        }
    }

    [Fact]
    public void Every_model_of_a_kind_draws_the_same_meshes_and_animates_on_its_own()
    {
        var first = DinoModels.Create((int)DinoTypeEnum.DINO_TRICER);
        var second = DinoModels.Create((int)DinoTypeEnum.DINO_TRICER);
        AssertSame(first.transform, second.transform);
        var a = first.GetComponent<Animation>()!;
        var b = second.GetComponent<Animation>()!;
        Assert.Equal(a.ClipNames, b.ClipNames);
        Assert.NotSame(a.GetClip("idle"), b.GetClip("idle"));
        // Another tint is another model.
        var red = DinoModels.Create((int)DinoTypeEnum.DINO_TRICER, Color.red);
        // The tint has to be part of what decides whether meshes are shared; otherwise a red model
        // would draw the default one's mesh.
        Assert.NotSame(first.transform.Find("Rig/Body")!.gameObject.GetComponent<MeshRenderer>()!.mesh, red.transform.Find("Rig/Body")!.gameObject.GetComponent<MeshRenderer>()!.mesh);
    }
}
