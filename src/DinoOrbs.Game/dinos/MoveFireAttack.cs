using DinoOrbs.Engine;

namespace DinoOrbs.Game.Dinos;

/// <summary>Flies a projectile from its start to its end point in about one second.</summary>
public class MoveFireAttack : Component, IUpdatable
{
    public Vector3 startPos;
    public Vector3 endPos;
    public float speed = 100f;

    protected override void Start()
    {
        transform.position = startPos;
        speed = Vector3.Distance(startPos, endPos);
    }

    public void Update()
    {
        var p = transform.position;
        if (Vector3.Distance(p, endPos) <= 0.1f) return;
        // Never past the end point, so the projectile lands instead of jittering around it.
        transform.position = Mathf.MoveTowards(p, endPos, speed * Time.deltaTime);
    }
}
