using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Comfort;

/// <summary>The keys of the game and what they do, as the help overlay and the README list them.</summary>
public static class KeyHelp
{
    public static IReadOnlyList<(string Keys, string Action)> Entries => new[]
    {
        (Texts.Get("key.mouse"), Texts.Get("key.mouse.do")),
        ("Tab / ← ↑ → ↓", Texts.Get("key.focus.do")),
        ("Space / Enter", Texts.Get("key.end.do")),
        ("1 – 5", Texts.Get("key.slots.do")),
        ("Escape", Texts.Get("key.escape.do")),
        ("L", Texts.Get("key.log.do")),
        ("M", Texts.Get("key.mute.do")),
        ("F1", Texts.Get("key.help.do")),
        ("F3", Texts.Get("key.fps.do")),
        ("F11 / Alt+Enter", Texts.Get("key.full.do")),
        ("F12", Texts.Get("key.shot.do")),
        (Texts.Get("key.pad"), Texts.Get("key.pad.do")),
    };
}
