using DinoOrbs.Engine;

namespace DinoOrbs.Game.Dinos;

/// <summary>
/// How a dino model stood when it was built: every part's local pose and every renderer's
/// material. A model that served a fallen unit is put back to this before the next unit gets it.
/// </summary>
public sealed class ModelAsBuilt
{
    private readonly Transform[] _parts;
    private readonly Vector3[] _positions, _scales;
    private readonly Quaternion[] _rotations;
    private readonly bool[] _active;
    private readonly Renderer[] _renderers;
    private readonly Material[] _materials;
    private readonly bool[] _shown;
    private readonly Animation? _animation;

    public GameObject Model { get; }
    public int ModelType { get; }

    /// <summary>True once a unit has had the model; its animation then already started.</summary>
    public bool Used { get; set; }

    public ModelAsBuilt(GameObject model, int modelType)
    {
        Model = model;
        ModelType = modelType;
        var parts = new List<Transform>();
        Collect(model.transform, parts);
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
        _renderers = model.GetComponentsInChildren<Renderer>(true).ToArray();
        _materials = new Material[_renderers.Length];
        _shown = new bool[_renderers.Length];
        for (int i = 0; i < _renderers.Length; i++)
        {
            _materials[i] = new Material(_renderers[i].material);
            _shown[i] = _renderers[i].enabled;
        }
        _animation = model.GetComponent<Animation>();
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>Back to the pose, materials and stillness it was built with.</summary>
    public void Restore()
    {
        _animation?.Stop();
        for (int i = 0; i < _parts.Length; i++)
        {
            _parts[i].localPosition = _positions[i];
            _parts[i].localRotation = _rotations[i];
            _parts[i].localScale = _scales[i];
            if (i > 0 && _parts[i].gameObject.activeSelf != _active[i]) _parts[i].gameObject.SetActive(_active[i]);
        }
        for (int i = 0; i < _renderers.Length; i++)
        {
            _renderers[i].material.CopyFrom(_materials[i]);
            _renderers[i].enabled = _shown[i];
        }
    }

    /// <summary>Starts the model's own clip as a new model does when it first runs.</summary>
    public void Wake()
    {
        if (_animation is { playAutomatically: true, clip: { } clip }) _animation.Play(clip.name);
    }
}
