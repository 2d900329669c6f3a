/*
 * Counts Update calls and, once more than a second has passed since timeA, publishes the count for
 * OnGUI to draw and starts again.
 */
using System.Globalization;
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Collection;

/// <summary>Shows the frames counted in the last full second in the top-left corner.</summary>
public sealed class FPSDisplayScript : Component, IGuiDrawable, IUpdatable
{
    public float timeA;
    public int fps;
    public int lastFPS;
    public LabelStyle textStyle = new(20, Color.white);

    protected override void Start() => timeA = Time.timeSinceLevelLoad;

    public void Update()
    {
        fps++;
        if (Time.timeSinceLevelLoad - timeA > 1f)
        {
            // The raw count is not divided by the elapsed time; until the first window ends, 0 is
            // shown.
            lastFPS = fps;
            timeA = Time.timeSinceLevelLoad;
            fps = 0;
        }
    }

    public void OnGUI() =>
        GUI.Label(new Rect(20, 20, 100, 100), lastFPS.ToString(CultureInfo.InvariantCulture), textStyle.FontSize, textStyle.Color);
}
