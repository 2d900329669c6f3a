namespace DinoOrbs.Game.Comfort;

/// <summary>The keys of the game and what they do, as the help overlay and the README list them.</summary>
public static class KeyHelp
{
    public static readonly IReadOnlyList<(string Keys, string Action)> Entries = new[]
    {
        ("Mouse", "select, move, attack, play cards; hover for numbers"),
        ("Space / Enter", "end the turn · while you watch: faster"),
        ("1 – 5", "pick card slot 1 to 5"),
        ("Escape", "title: quit · collection: back · match: leave popup"),
        ("L", "show or hide the match log"),
        ("M", "mute or unmute the sound and the music"),
        ("F1", "show or hide this help"),
        ("F3", "show or hide the frame rate"),
        ("F11 / Alt+Enter", "fullscreen on or off"),
        ("F12", "save a screenshot into Screenshots"),
    };
}
