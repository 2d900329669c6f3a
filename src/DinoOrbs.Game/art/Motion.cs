using System.Runtime.CompilerServices;
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>
/// The "Reduce motion" comfort, per world: no bobbing marks, no shaking notes, banners that fade
/// in where they would grow. Only the look changes; every animation takes as long as before.
/// </summary>
public static class Motion
{
    private static readonly ConditionalWeakTable<World, StrongBox<bool>> Reduced = new();

    public static bool IsReduced => World.Current is { } w && Reduced.TryGetValue(w, out var box) && box.Value;

    public static void SetReduced(World world, bool reduced) => Reduced.AddOrUpdate(world, new StrongBox<bool>(reduced));
}
