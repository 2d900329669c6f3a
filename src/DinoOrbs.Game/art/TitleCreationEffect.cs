/*
 * Builds six thin glowing rays under one root, then grows and fades the whole burst each frame
 * until it destroys its own object.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>A burst of light where a display dino appears: grows, fades and removes itself.</summary>
public sealed class TitleCreationEffect : Component, IUpdatable
{
    public const float Duration = 0.8f;
    private float _t;
    private MeshRenderer[] _parts = Array.Empty<MeshRenderer>();

    public static GameObject Build()
    {
        var root = new GameObject("CreationEffect");
        root.AddComponent<TitleCreationEffect>();
        for (int i = 0; i < 6; i++)
        {
            var ray = TitleBackdrop.Part("Ray" + i, root.transform, new Vector3(1, 10, 1), Palette.Accent, new Vector3(0, 5, 0), new Vector3(0, i * 30, 40));
            ray.GetComponent<MeshRenderer>()!.material.unlit = true;
        }
        return root;
    }

    /// <summary>
    /// Build adds this component before the rays, so they are gathered here, once they exist; a ray
    /// added later would grow but not fade.
    /// </summary>
    protected override void Start() => _parts = GetComponentsInChildren<MeshRenderer>().ToArray();

    public void Update()
    {
        _t += Time.deltaTime;
        float k = Mathf.Clamp01(_t / Duration);
        // Scale runs from 0.3 to 1.7 as alpha falls from 1 to 0: at 0.4 s, k is 0.5, giving scale
        // 1 and half alpha.
        transform.localScale = Vector3.One * (0.3f + 1.4f * k);
        foreach (var p in _parts) p.material.color = Palette.Accent.WithAlpha(1 - k);
        if (_t >= Duration) GameObject.Destroy(gameObject);
    }
}
