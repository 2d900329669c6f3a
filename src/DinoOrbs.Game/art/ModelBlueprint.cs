using DinoOrbs.Engine;

namespace DinoOrbs.Game.Art;

/// <summary>
/// A built model's parts as they came out of the builder: names, places, renderer settings and
/// meshes (never changed once built), to put the next one together without building its
/// geometry again.
/// </summary>
internal sealed class ModelBlueprint
{
    private readonly record struct Part(
        string Name, int Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale,
        Mesh? Mesh, Material? Material, bool AlwaysOnTop, int SortingOrder);

    private readonly string _rootName;
    private readonly Part[] _parts;

    public bool Biped { get; }

    private ModelBlueprint(string rootName, Part[] parts, bool biped)
    {
        _rootName = rootName;
        _parts = parts;
        Biped = biped;
    }

    /// <summary>The blueprint of a freshly built model; null when it holds anything but parts that draw a mesh.</summary>
    public static ModelBlueprint? Of(GameObject root, bool biped)
    {
        if (root.Components.Count != 0 || root.transform.localPosition != Vector3.Zero
            || root.transform.localRotation != Quaternion.Identity || root.transform.localScale != Vector3.One) return null;
        var parts = new List<Part>();
        return Add(root.transform, -1, parts) ? new ModelBlueprint(root.name, parts.ToArray(), biped) : null;
    }

    private static bool Add(Transform parent, int parentIndex, List<Part> parts)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var t = parent.GetChild(i);
            var go = t.gameObject;
            if (!go.activeSelf || go.Components.Count > 1) return false;
            MeshRenderer? r = null;
            if (go.Components.Count == 1)
            {
                r = go.Components[0] as MeshRenderer;
                if (r is not { enabled: true, mesh: not null }) return false;
            }
            int index = parts.Count;
            parts.Add(new Part(go.name, parentIndex, t.localPosition, t.localRotation, t.localScale,
                r?.mesh, r == null ? null : new Material(r.material), r?.alwaysOnTop ?? false, r?.sortingOrder ?? 0));
            if (!Add(t, index, parts)) return false;
        }
        return true;
    }

    /// <summary>A new model like the one this was taken from, drawing the same meshes.</summary>
    public GameObject Make()
    {
        var root = new GameObject(_rootName);
        var made = new Transform[_parts.Length];
        for (int i = 0; i < _parts.Length; i++)
        {
            var p = _parts[i];
            var go = new GameObject(p.Name);
            go.transform.SetParent(p.Parent < 0 ? root.transform : made[p.Parent], false);
            go.transform.localPosition = p.Position;
            go.transform.localRotation = p.Rotation;
            go.transform.localScale = p.Scale;
            if (p.Mesh != null)
            {
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = p.Mesh;
                r.material = new Material(p.Material!);
                r.alwaysOnTop = p.AlwaysOnTop;
                r.sortingOrder = p.SortingOrder;
            }
            made[i] = go.transform;
        }
        return root;
    }
}
