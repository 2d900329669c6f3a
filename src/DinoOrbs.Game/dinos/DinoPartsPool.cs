using DinoOrbs.Engine;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Opponent;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Scenes;

namespace DinoOrbs.Game.Dinos;

/// <summary>
/// What units are made of, made ahead and kept for reuse: models, HP panels, the creation
/// effect, the hidden dino's badge, the selection ring (and the cells' markers). Building a
/// model is the costliest thing a match does; so the models of the computer's deck and of the
/// player's cards are built during the card choice, a step a frame, and what a fallen unit or a
/// finished effect leaves waits here for the next one (a model for one of its kind).
/// </summary>
public sealed class DinoPartsPool : Component, IUpdatable
{
    public const string ShelfName = "DinoModelShelf";

    /// <summary>Model templates by model type (1–9); set by the scene.</summary>
    public Func<int, Prefab?>? Templates;

    private readonly Queue<int> _planned = new();
    private int _looksDone;
    private bool _markersDone;
    private readonly List<ModelAsBuilt> _idle = new();
    private readonly Dictionary<GameObject, ModelAsBuilt> _rests = new();
    private readonly List<GameObject> _idlePanels = new();
    private readonly HashSet<GameObject> _ourPanels = new();
    private int _panelsPlanned;
    private readonly Queue<(Prefab Prefab, int Count)> _plannedInstances = new();
    private readonly Dictionary<Prefab, List<GameObject>> _idleInstances = new();
    private readonly Dictionary<GameObject, Prefab> _madeFrom = new();
    private GameObject? _shelf;

    public int IdleCount => _idle.Count;
    public int PlannedCount => _planned.Count + PlayPrefabs.UnitLooks.Length - _looksDone + _panelsPlanned + (_markersDone ? 0 : 1) + _plannedInstances.Count;
    public int IdlePanelCount => _idlePanels.Count;

    /// <summary>The unit template's panel; set by the scene.</summary>
    public Prefab? PanelTemplate;
    /// <summary>Where unit panels live (the match UI's icon layer); set by the scene or found by name.</summary>
    public Transform? PanelParent;

    protected override void Awake()
    {
        _shelf = new GameObject(ShelfName);
        _shelf.SetActive(false);
    }

    protected override void Start()
    {
        // A panel for every unit both sides may have at once, a ring for each of the player's,
        // a badge for each the computer hides in its first turn, and the creation effect.
        int limit = Math.Max(1, Globals.GetLevelInfo(FriendLink.MatchLevel).DinoCount);
        _panelsPlanned = 2 * limit;
        _plannedInstances.Enqueue((PlayPrefabs.CreateEffect, 2));
        _plannedInstances.Enqueue((PlayPrefabs.SelectionRing, limit));
        _plannedInstances.Enqueue((PlayPrefabs.QuestionMark, limit));
        _plannedInstances.Enqueue((PlayPrefabs.OrbDieEffect, 1));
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

    public void Update()
    {
        // One a frame, so the card choice never stalls on them; the looks every unit shares first.
        if (_looksDone < PlayPrefabs.UnitLooks.Length)
        {
            PlayPrefabs.UnitLooks[_looksDone++]();
            return;
        }
        if (!_markersDone)
        {
            _markersDone = true;
            var field = GetComponent<FieldController>();
            if (field != null)
                for (int i = 0; i < field.FieldCell.GonuPosSize; i++) field.FieldCell[i]?.PrepareMarker();
            return;
        }
        if (_planned.Count > 0 && _shelf != null)
        {
            var rest = Build(_planned.Dequeue(), _shelf.transform);
            if (rest != null) _idle.Add(rest);
            return;
        }
        if (_panelsPlanned > 0)
        {
            // Two a step: a panel is a handful of small objects.
            for (int n = 0; n < 2 && _panelsPlanned > 0; n++)
            {
                _panelsPlanned--;
                var parent = Panels();
                if (PanelTemplate == null || parent == null) return;
                var panel = BuildPanel(parent);
                panel.SetActive(false);
                _idlePanels.Add(panel);
            }
            return;
        }
        if (_plannedInstances.Count > 0 && _shelf != null)
        {
            var (prefab, count) = _plannedInstances.Dequeue();
            var idle = IdleOf(prefab);
            for (int n = 0; n < count; n++) idle.Add(MakeInstance(prefab, _shelf.transform));
        }
    }

    private List<GameObject> IdleOf(Prefab prefab)
    {
        if (!_idleInstances.TryGetValue(prefab, out var idle)) _idleInstances[prefab] = idle = new List<GameObject>();
        return idle;
    }

    private GameObject MakeInstance(Prefab prefab, Transform? parent)
    {
        var go = GameObject.Instantiate(prefab, parent);
        _madeFrom[go] = prefab;
        return go;
    }

    /// <summary>
    /// An effect, badge or ring from a template, under the parent (at the top when null): a kept one
    /// when there is, shown and playing its clip from the start as a new one would, else a new one.
    /// </summary>
    public GameObject TakeInstance(Prefab prefab, Transform? parent)
    {
        var idle = IdleOf(prefab);
        while (idle.Count > 0)
        {
            var go = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            if (go.IsDestroyed) { _madeFrom.Remove(go); continue; }
            go.transform.SetParent(parent, false);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localRotation = Quaternion.Identity;
            go.GetComponent<Destroyer>()?.Rearm();
            if (go.GetComponent<Animation>() is { playAutomatically: true } anim) anim.Play();
            return go;
        }
        return MakeInstance(prefab, parent);
    }

    /// <summary>Takes back what <see cref="TakeInstance"/> gave; anything else is left alone (false).</summary>
    public bool ReturnInstance(GameObject? go)
    {
        if (go == null || go.IsDestroyed || _shelf == null || _shelf.IsDestroyed || !_madeFrom.TryGetValue(go, out var prefab)) return false;
        go.transform.SetParent(_shelf.transform, false);
        IdleOf(prefab).Add(go);
        return true;
    }

    private Transform? Panels() => PanelParent ??= GameObject.Find("PlayCardUI")?.transform.Find("HPIcons");

    private GameObject BuildPanel(Transform parent)
    {
        var panel = GameObject.Instantiate(PanelTemplate!, parent);
        _ourPanels.Add(panel);
        return panel;
    }

    /// <summary>An HP panel for a new unit, inactive, drawn over the panels made before it as a new one is.</summary>
    public GameObject? TakePanel()
    {
        var parent = Panels();
        while (_idlePanels.Count > 0)
        {
            var panel = _idlePanels[^1];
            _idlePanels.RemoveAt(_idlePanels.Count - 1);
            if (panel.IsDestroyed) { _ourPanels.Remove(panel); continue; }
            if (parent != null && panel.transform.parent != parent) panel.transform.SetParent(parent, false);
            panel.transform.SetAsLastSibling();
            return panel;
        }
        return PanelTemplate != null && parent != null ? BuildPanel(parent) : null;
    }

    /// <summary>Takes back a going unit's panel: hidden, its icons and colours as a new panel has them.</summary>
    public bool ReturnPanel(GameObject? panel)
    {
        if (panel == null || panel.IsDestroyed || !_ourPanels.Contains(panel)) return false;
        panel.SetActive(false);
        panel.GetComponent<PanelSeeThrough>()?.Clear();
        var hp = panel.GetComponent<HPHeartPanel>();
        if (hp != null)
        {
            hp.boardObject = null;
            hp.setMoveIcon(true);
            hp.setAttackIcon(true);
        }
        _idlePanels.Add(panel);
        return true;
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

    private ModelAsBuilt? Build(int modelType, Transform parent)
    {
        var template = Templates?.Invoke(modelType);
        if (template == null) return null;
        var model = GameObject.Instantiate(template, parent);
        var rest = new ModelAsBuilt(model, modelType);
        _rests[model] = rest;
        return rest;
    }
}
