namespace DinoOrbs.Engine;

/// <summary>The immediate-mode overlay: call from OnGUI. Rectangles are window pixels from the top-left.</summary>
public static class GUI
{
    public static void Label(Rect position, string text) => Label(position, text, 18, Color.white);

    public static void Label(Rect position, string text, int fontSize, Color color, Color? background = null) =>
        World.CurrentOrThrow.Gui.Add(new GuiLayer.Label(position, text, fontSize, color, background));
}
