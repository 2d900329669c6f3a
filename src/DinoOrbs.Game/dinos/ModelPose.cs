using DinoOrbs.Engine;

namespace DinoOrbs.Game.Dinos;

/// <summary>
/// How a dino model stood when it was built: every part's local pose and every renderer's
/// material. A model that served a fallen unit is put back to this before the next unit gets it.
/// </summary>
public sealed class ModelPose : Component, IPoolable
{
    private Transform[] _parts = Array.Empty<Transform>();
    private Vector3[] _positions = Array.Empty<Vector3>(), _scales = Array.Empty<Vector3>();
    private Quaternion[] _rotations = Array.Empty<Quaternion>();
    private bool[] _active = Array.Empty<bool>();
    private Renderer[] _renderers = Array.Empty<Renderer>();
    private Material[] _materials = Array.Empty<Material>();
    private bool[] _shown = Array.Empty<bool>();

    private bool _captured;

    /// <summary>
    /// Notes the pose now. The template does it as it builds the model: a model made ahead wakes
    /// only when a unit first takes it, in a match frame, which should not pay for this.
    /// </summary>
    public void Capture()
    {
        _captured = true;
        var parts = new List<Transform>();
        Collect(transform, parts);
        _parts = parts.ToArray();
        _positions = new Vector3[_parts.Length];
        _scales = new Vector3[_parts.Length];
        _rotations = new Quaternion[_parts.Length];
        _active = new bool[_parts.Length];
        for (int i = 0; i < _parts.Length; i++)
        {
            _positions[i] = _parts[i].localPosition;
            _rotations[i] = _parts[i].localRotation;
            _scales[i] = _parts[i].localScale;
            _active[i] = _parts[i].gameObject.activeSelf;
        }
        _renderers = GetComponentsInChildren<Renderer>(true).ToArray();
        _materials = new Material[_renderers.Length];
        _shown = new bool[_renderers.Length];
        for (int i = 0; i < _renderers.Length; i++)
        {
            _materials[i] = new Material(_renderers[i].material);
            _shown[i] = _renderers[i].enabled;
        }
    }

    // A model built without the template's capture notes its pose on waking, before its first clip.
    protected override void Awake()
    {
        if (!_captured) Capture();
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    public void OnTaken() { }

    /// <summary>Back to the pose, materials and stillness it was built with (its clip stops with it).</summary>
    public void OnReturned()
    {
        // The root's own place is the pool's to put right; its parts are the model's.
        for (int i = 1; i < _parts.Length; i++)
        {
            _parts[i].localPosition = _positions[i];
            _parts[i].localRotation = _rotations[i];
            _parts[i].localScale = _scales[i];
            if (_parts[i].gameObject.activeSelf != _active[i]) _parts[i].gameObject.SetActive(_active[i]);
        }
        for (int i = 0; i < _renderers.Length; i++)
        {
            _renderers[i].material.CopyFrom(_materials[i]);
            _renderers[i].enabled = _shown[i];
        }
    }
}
