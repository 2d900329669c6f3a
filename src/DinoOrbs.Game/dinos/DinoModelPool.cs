using DinoOrbs.Engine;

namespace DinoOrbs.Game;

/// <summary>
/// Dino models made ahead and kept for reuse. Building a model is the costliest thing a match
/// does; so the models of the computer's deck and of the player's cards are built during the
/// card choice, one a frame, and a fallen unit's model waits here for the next unit of its kind.
/// </summary>
public sealed class DinoModelPool : Component
{
    public const string ShelfName = "DinoModelShelf";

    /// <summary>Model templates by model type (1–9); set by the scene.</summary>
    public Func<int, Prefab?>? Templates;

    private readonly Queue<int> _planned = new();
    private int _looksDone;
    private readonly List<ModelRest> _idle = new();
    private readonly Dictionary<GameObject, ModelRest> _rests = new();
    private GameObject? _shelf;

    public int IdleCount => _idle.Count;
    public int PlannedCount => _planned.Count + PlayPrefabs.UnitLooks.Length - _looksDone;

    protected override void Awake()
    {
        _shelf = new GameObject(ShelfName);
        _shelf.SetActive(false);
    }

    protected override void Start()
    {
        // After the controller's Start: its deck is dealt by now.
        var npc = GetComponent<NpcBehaviour>();
        if (npc != null)
            foreach (var d in npc._dinosInDeck)
                if (d != null) Plan(d.GetDinoInfo().ModelType);
        var seen = new HashSet<int>();
        foreach (var piece in SaveInfo.getSavedDinos().Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(piece, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int row) && row >= 0 && row < DinoLibrary.Dinos.Count && seen.Add(DinoLibrary.Dinos[row].ModelType))
                Plan(DinoLibrary.Dinos[row].ModelType);
    }

    /// <summary>Asks for one more model of a type to be built ahead.</summary>
    public void Plan(int modelType) => _planned.Enqueue(modelType);

    protected override void Update()
    {
        // One a frame, so the card choice never stalls on them; the looks every unit shares first.
        if (_looksDone < PlayPrefabs.UnitLooks.Length)
        {
            PlayPrefabs.UnitLooks[_looksDone++]();
            return;
        }
        if (_planned.Count == 0 || _shelf == null) return;
        var rest = Build(_planned.Dequeue(), _shelf.transform);
        if (rest != null) _idle.Add(rest);
    }

    /// <summary>A model of the type under the parent: a kept one when there is, else a new one.</summary>
    public GameObject? Take(int modelType, Transform parent)
    {
        for (int i = _idle.Count - 1; i >= 0; i--)
        {
            var rest = _idle[i];
            if (rest.ModelType != modelType) continue;
            _idle.RemoveAt(i);
            if (rest.Model.IsDestroyed) { _rests.Remove(rest.Model); continue; }
            rest.Model.transform.SetParent(parent, false);
            if (rest.Used) rest.Wake();
            return rest.Model;
        }
        return Build(modelType, parent)?.Model;
    }

    /// <summary>Takes back a model from a unit that is going; models the pool did not make are left alone.</summary>
    public bool Return(GameObject? model)
    {
        if (model == null || model.IsDestroyed || _shelf == null || _shelf.IsDestroyed || !_rests.TryGetValue(model, out var rest)) return false;
        rest.Restore();
        rest.Used = true;
        model.transform.SetParent(_shelf.transform, false);
        _idle.Add(rest);
        return true;
    }

    private ModelRest? Build(int modelType, Transform parent)
    {
        var template = Templates?.Invoke(modelType);
        if (template == null) return null;
        var model = GameObject.Instantiate(template, parent);
        var rest = new ModelRest(model, modelType);
        _rests[model] = rest;
        return rest;
    }
}
