/*
 * Steps the button's scale up and down by counting frames, so the pace follows the frame rate.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Collection;

/// <summary>Makes a button breathe: one scale step every 11 frames.</summary>
public sealed class LiveButton : Component, IUpdatable
{
    public bool bLiveFlag = true;
    public bool expandFlag = true;
    public int updateCounter;
    public float newScale = 1f;

    protected override void Start()
    {
        updateCounter = 0;
        newScale = 1f;
    }

    public void Update()
    {
        updateCounter++;
        // While bLiveFlag is off the counter keeps growing, so a step can come right after it is
        // switched on.
        if (updateCounter <= 10 || !bLiveFlag) return;
        if (expandFlag)
        {
            newScale += 0.1f;
            // Steps of 0.1 overshoot both limits: the scale runs 1.1, 1.0, 0.9, 1.0 and repeats.
            if (newScale > 1.03f) expandFlag = false;
        }
        else
        {
            newScale -= 0.1f;
            if (newScale < 0.97f) expandFlag = true;
        }
        transform.localScale = new Vector3(newScale, newScale, 1);
        updateCounter = 0;
    }

    public void initLiveButton()
    {
        updateCounter = 0;
        newScale = 1f;
        transform.localScale = Vector3.One;
    }
}
