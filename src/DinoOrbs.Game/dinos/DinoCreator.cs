/*
 * Counts fixed steps and at three of them starts a coroutine that places one display model and its
 * creation effect at a preset position. Once the last one has started, the counter stops.
 */
using System.Collections;
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Dinos;

/// <summary>Brings three display dinos onto the board one after another, after 3, 4 and 5 seconds.</summary>
public sealed class DinoCreator : Component, IFixedUpdatable
{
    public Prefab? creationEffect;
    public Prefab? DinoObject1;
    public Prefab? DinoObject2;
    public Prefab? DinoObject3;
    public Transform? LookAtObject;

    private int _fixedCounter;

    public int FixedCounter => _fixedCounter;

    protected override void Start() => _fixedCounter = 0;

    public void FixedUpdate()
    {
        if (_fixedCounter > 300) return;
        switch (_fixedCounter)
        {
            // The count starts at 0, so 179 is the 180th step, which is 3 seconds at 60 steps a
            // second; the others follow 60 steps apart.
            case 179: StartCoroutine(CreateDino(1)); break;
            case 239: StartCoroutine(CreateDino(2)); break;
            case 299: StartCoroutine(CreateDino(3)); break;
        }
        _fixedCounter++;
    }

    private IEnumerator CreateDino(int k)
    {
        // k of 1 to 3 reads entries 9 to 11, lowered by one unit.
        var pos = Globals.positionArray[8 + k] - new Vector3(0, 1, 0);
        var template = k switch { 1 => DinoObject1, 2 => DinoObject2, _ => DinoObject3 };
        if (template != null)
        {
            var dino = GameObject.Instantiate(template, pos, Quaternion.Identity);
            if (LookAtObject != null) dino.transform.LookAt(LookAtObject);
        }
        if (creationEffect != null) GameObject.Instantiate(creationEffect, pos, Quaternion.Identity);
        yield return null;
    }
}
