using System.Runtime.CompilerServices;

namespace DinoOrbs.Game.Art;

/// <summary>
/// Paints the collection's and the match's pictures and makes their sounds on worker threads
/// while the title waits for the player, so opening those screens does not stop for it. All of
/// it is pure CPU work into the art classes' once-only caches: a screen that asks for a picture
/// still being painted waits for that one, one not yet begun it paints itself. The window's GPU
/// upload stays on the main thread, when the picture is first drawn.
/// </summary>
public static class Prepaint
{
    private static int _begun;
    private static Task? _running;

    /// <summary>Starts the painting once per process; later calls do nothing.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref _begun, 1) != 0) return;
        // In the order the screens need them: the collection's header and backdrop, its cards,
        // then the match's banners, badges and sounds.
        _running = Task.WhenAll(
            Task.Run(() => Run(Backdrop)),
            Task.Run(() => Run(CollectionIcons)),
            Task.Run(() => Run(Cards)),
            Task.Run(() => Run(Match)));
    }

    /// <summary>Waits for the painting begun, if any (tests and benchmarks).</summary>
    public static bool Wait(TimeSpan timeout) => _running?.Wait(timeout) ?? true;

    // The biggest pictures, each on its own thread.
    private static void Backdrop() => _ = CardIcons.Sunburst;

    private static void CollectionIcons()
    {
        _ = CardIcons.Glow;
        _ = CardIcons.Play;
        _ = CardIcons.Trophy;
        _ = CardIcons.Sword;
        _ = CardIcons.Heart;
        _ = CardIcons.Bolt;
        _ = ClassSymbols.White(1);
        _ = CardSounds.NewCard;
    }

    private static void Cards()
    {
        for (int model = 1; model <= 9; model++) _ = CardArt.ForModel(model);
    }

    private static void Match()
    {
        _ = BannerArt.NewTurnMessage;
        _ = BannerArt.VictoryMessage;
        _ = BannerArt.LossMessage;
        _ = BannerArt.DrawMessage;
        _ = IconArt.ClassSprites;
        _ = IconArt.HeartSprite;
        _ = IconArt.PipSprite;
        _ = IconArt.MoveSprite;
        _ = IconArt.AttackSprite;
        _ = IconArt.SwordSprite;
        _ = IconArt.QuestionSprite;
        _ = IconArt.QuestionGlowSprite;
        _ = OwnerMarks.Badge(false);
        _ = OwnerMarks.Badge(true);
        RuntimeHelpers.RunClassConstructor(typeof(SoundBank).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(EffectSounds).TypeHandle);
    }

    // A fault here is the screen's to report, on the main thread, when it asks for the picture:
    // the cache keeps the exception and throws it there.
    private static void Run(Action paint)
    {
        try { CardPainter.Batch(paint); }
        catch (Exception) { }
    }
}
