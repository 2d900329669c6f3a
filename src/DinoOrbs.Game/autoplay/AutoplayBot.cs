using DinoOrbs.Engine;
using DinoOrbs.Game.Collection;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Screens;

namespace DinoOrbs.Game.Autoplay;

/// <summary>
/// Plays the human side in every scene the way a person would: it looks at the screen's state
/// and clicks screen points (buttons, cards, cells and dinos seen through the camera). Its
/// choices among the legal actions come from the shared generator, so a seeded run replays
/// exactly. When the lives run out it watches the video for more, as a player can.
/// </summary>
public sealed class AutoplayBot
{
    // A person needs a moment between clicks; this also lets the screen settle.
    private const int ThinkFrames = 12;
    private const int MaxActionsPerTurn = 12;

    // Set DINO_ORBS_BOT_LOG=1 to see every click in the log.
    private static readonly bool LogActions = Environment.GetEnvironmentVariable("DINO_ORBS_BOT_LOG") == "1";

    private readonly GameHost _host;
    private readonly int? _matchLimit;
    private readonly AutoplayInput _input;
    private readonly List<InputEvent> _release = new();
    // Without a mouse a choice takes several presses: it is held until reached, or given up.
    private (Vector2 Point, string What)? _goal;
    private int _goalPresses;
    private readonly HashSet<object> _visited = new();
    private const int MaxPressesPerGoal = 80;
    private int _cooldown = ThinkFrames;
    private int _actionsThisTurn;
    private int _lastTurn = -1;
    private int _idleFrames;
    // A board where neither side can ever act again has no end; after this many turns with nothing
    // to do but end the turn, the bot leaves the match through the exit popup, as a person would.
    private const int StuckTurnsBeforeLeaving = 8;
    private int _stuckTurns;
    private int _stuckCountedTurn = -1;
    private int _matchesSeen;
    private int _quitWaitFrames;
    private const int MaxQuitWaitFrames = 600;

    private static bool CloudBusy => GoogleManager.GetInstance() is { onSaving: true } || MainThreadQueue.PendingCount > 0;
    private bool _leaving;
    private KeyCode? _pendingKey;

    /// <summary>Clicks made, by what was clicked (for reports and tests).</summary>
    public int Clicks { get; private set; }

    /// <summary>A paused bot makes no clicks (the monkey test lends it the mouse now and then).</summary>
    public bool Enabled { get; set; } = true;
    public string LastAction { get; private set; } = "";


    public AutoplayBot(GameHost host, int? matchLimit, AutoplayInput input = AutoplayInput.Mouse)
    {
        _host = host;
        _matchLimit = matchLimit;
        _input = input;
        host.BeforeFrame += OnBeforeFrame;
        host.ShadowInput += OnBeforeFrame;
    }

    private World World => _host.World;

    private void OnBeforeFrame(GameHost host, List<InputEvent> events)
    {
        if (_matchLimit.HasValue && MatchStats.MatchesFinished >= _matchLimit.Value)
        {
            // The last match's cloud upload is answered before quitting, so the next device finds it.
            if (CloudBusy && _quitWaitFrames++ < MaxQuitWaitFrames) return;
            Application.Quit();
            return;
        }
        if (!Enabled) { _release.Clear(); _goal = null; return; }
        if (_release.Count > 0)
        {
            events.AddRange(_release);
            _release.Clear();
            return;
        }
        if (_cooldown > 0) { _cooldown--; return; }
        if (_matchesSeen != MatchStats.MatchesFinished)
        {
            _matchesSeen = MatchStats.MatchesFinished;
            _stuckTurns = 0;
            _leaving = false;
        }
        if (_input != AutoplayInput.Mouse && _goal != null)
        {
            Navigate(events);
            return;
        }
        var target = Decide();
        if (_pendingKey is { } key)
        {
            _pendingKey = null;
            // The pad's back button is B; it goes where Escape goes.
            if (_input == AutoplayInput.Pad && key == KeyCode.Escape) Press(events, PadButton.B);
            else Press(events, key);
            _cooldown = ThinkFrames;
            LastAction = $"press {key}";
            if (LogActions) Debug.Log($"autoplay: press {key}");
            return;
        }
        if (target == null)
        {
            _idleFrames++;
            return;
        }
        _idleFrames = 0;
        if (_input != AutoplayInput.Mouse)
        {
            _goal = target;
            _goalPresses = 0;
            _visited.Clear();
            Navigate(events);
            return;
        }
        var (p, what) = target.Value;
        float x = p.X, y = World.ScreenHeight - p.Y;
        events.Add(InputEvent.Move(x, y));
        events.Add(InputEvent.Down(x, y));
        _release.Add(InputEvent.Up(x, y));
        _cooldown = ThinkFrames;
        Clicks++;
        LastAction = what;
        if (LogActions) Debug.Log($"autoplay: {what} at ({x:0}, {y:0})");
    }

    private void Press(List<InputEvent> events, KeyCode key, bool shift = false)
    {
        if (shift) events.Add(InputEvent.KeyPress(KeyCode.LeftShift));
        events.Add(InputEvent.KeyPress(key));
        _release.Add(InputEvent.KeyRelease(key));
        if (shift) _release.Add(InputEvent.KeyRelease(KeyCode.LeftShift));
    }

    private void Press(List<InputEvent> events, PadButton b)
    {
        events.Add(InputEvent.PadPress(b));
        _release.Add(InputEvent.PadRelease(b));
    }

    /// <summary>
    /// One press toward the held choice, as a person without a mouse moves: Tab (or Shift+Tab,
    /// whichever is shorter) or the D-pad until the focus is on it, then Enter or A.
    /// </summary>
    private void Navigate(List<InputEvent> events)
    {
        var (point, what) = _goal!.Value;
        var focus = World.UI.Focus;
        var targets = focus.Targets();
        var goal = Match(targets, point);
        if (goal == null || ++_goalPresses > MaxPressesPerGoal)
        {
            if (LogActions) Debug.Log($"autoplay: gave up on {what}: {(goal == null ? "no control there" : "not reached")}");
            _goal = null;
            _cooldown = ThinkFrames;
            return;
        }
        var current = focus.Active ? focus.Current : null;
        if (current != null && Equals(current.Owner, goal.Owner))
        {
            if (_input == AutoplayInput.Pad) Press(events, PadButton.A);
            else Press(events, KeyCode.Return);
            _goal = null;
            _cooldown = ThinkFrames;
            Clicks++;
            LastAction = what;
            if (LogActions) Debug.Log($"autoplay: {what} ({_goalPresses} presses)");
            return;
        }
        _cooldown = 1;
        if (_input == AutoplayInput.Keys)
        {
            int at = current == null ? -1 : IndexOf(targets, current.Owner), to = IndexOf(targets, goal.Owner);
            int forward = at < 0 ? to + 1 : ((to - at) % targets.Count + targets.Count) % targets.Count;
            Press(events, KeyCode.Tab, shift: forward > targets.Count / 2);
            return;
        }
        if (current == null) { Press(events, PadButton.DpadDown); return; }
        // The D-pad step whose landing is nearest the goal, never back to a place already passed.
        _visited.Add(current.Owner);
        PadButton? best = null;
        float bestDistance = float.MaxValue;
        foreach (var (b, dir) in PadSteps)
        {
            if (focus.Neighbour(current, dir) is not { } next || _visited.Contains(next.Owner)) continue;
            float dist = Vector2.Distance(next.Bounds.center, goal.Bounds.center);
            if (dist < bestDistance) (best, bestDistance) = (b, dist);
        }
        if (best == null)
        {
            if (LogActions) Debug.Log($"autoplay: no way by the D-pad to {what}");
            _goal = null;
            _cooldown = ThinkFrames;
            return;
        }
        Press(events, best.Value);
    }

    private static readonly (PadButton, Vector2)[] PadSteps =
    {
        (PadButton.DpadUp, new Vector2(0, 1)), (PadButton.DpadDown, new Vector2(0, -1)),
        (PadButton.DpadLeft, new Vector2(-1, 0)), (PadButton.DpadRight, new Vector2(1, 0)),
    };

    private static int IndexOf(IReadOnlyList<FocusTarget> targets, object owner)
    {
        for (int i = 0; i < targets.Count; i++) if (Equals(targets[i].Owner, owner)) return i;
        return -1;
    }

    // The focus target a click at the point would act on: the control under it, or the cell whose
    // click reaches the same object.
    private FocusTarget? Match(IReadOnlyList<FocusTarget> targets, Vector2 point)
    {
        if (World.UI.HitTest(point) is { } ui)
        {
            foreach (var t in targets)
                if (t.Owner is Component c && ui.transform.IsChildOf(c.transform)) return t;
            return null;
        }
        var hit = HitObject(point);
        if (hit == null) return null;
        foreach (var t in targets)
            if (t.Owner is Component && !(t.Owner is Selectable) && HitObject(t.Point) is { } other && Same(hit, other)) return t;
        return null;
    }

    // Two clicks that land on one cell or on what stands on it do the same.
    private bool Same(GameObject a, GameObject b) => CellOf(a) is int i ? CellOf(b) == i : a == b;

    private int? CellOf(GameObject o)
    {
        var field = World.Find(Constants.StringLiterals.GameController)?.GetComponent<FieldController>();
        if (field == null) return null;
        for (int i = 0; i < Globals.MAX_POSITION_COUNT; i++)
        {
            var cell = field.FieldCell[i];
            var content = field.FieldContent[i];
            if ((cell != null && (o == cell.gameObject || o.transform.IsChildOf(cell.transform)))
                || (content != null && (o == content || o.transform.IsChildOf(content.transform))))
                return i;
        }
        return null;
    }

    private static GameObject? HitObject(Vector2 p)
    {
        var cam = Camera.main;
        if (cam == null || !Physics.Raycast(cam.ScreenPointToRay(p), out var hit)) return null;
        return hit.collider.gameObject;
    }

    /// <summary>The next click: a screen point (bottom-left origin) and what it is for; null to wait.</summary>
    private (Vector2, string)? Decide()
    {
        World.UI.Layout();
        var video = World.FindObjectOfType<RewardedVideoScreen>();
        if (video != null)
        {
            // Sit through the video: closing it early gives nothing.
            return video.Remaining <= 0 && Shown(video.CloseButton) ? (Centre(video.CloseButton), "close the finished video") : null;
        }
        return World.ActiveSceneName switch
        {
            SceneNames.Title => Title(),
            SceneNames.Manage => Manage(),
            SceneNames.Play => Play(),
            _ => null,
        };
    }

    private (Vector2, string)? Title()
    {
        if (FriendLink.Active) return null; // the friend session starts the match
        // A cloud copy changed elsewhere: someone who just played here keeps this computer's profile.
        if (World.Find(CloudConflictNotice.CanvasName)?.GetComponent<Canvas>() is { enabled: true }
            && FindButton(CloudConflictNotice.CanvasName, CloudConflictNotice.KeepLocalButtonName) is { } keep)
            return (Centre(keep), "keep this computer's profile over the cloud copy");
        var notice = World.Find(SceneObjectNames.AbnormalConfirmUI)?.GetComponent<Canvas>();
        if (notice is { enabled: true } && FindButton(SceneObjectNames.AbnormalConfirmUI, "ConfirmButton") is { } ok)
            return (Centre(ok), "confirm the title notice");
        return FindButton("TitleUI", "StartButton") is { } start && start.interactable ? (Centre(start), "start") : null;
    }

    private (Vector2, string)? Manage()
    {
        foreach (var name in new[] { "PopupCancelButton" })
            if (FindShownButton(name) is { } close && TopmostAt(close)) return (Centre(close), "close the popup");
        return FindShownButton("GoButton") is { } go && go.interactable && TopmostAt(go) ? (Centre(go), "go to the match") : null;
    }

    private (Vector2, string)? Play()
    {
        var ui = World.Find(SceneObjectNames.UIManager)?.GetComponent<UIManager>();
        var gc = World.Find(Constants.StringLiterals.GameController)?.GetComponent<GameController>();
        if (ui == null || gc == null) return null;
        // The match's summary: read it, then CONTINUE.
        if (ui.matchSummary is { Showing: true } summary && Shown(summary.ContinueButton) && TopmostAt(summary.ContinueButton))
            return (Centre(summary.ContinueButton), "continue after the match summary");
        if (ui.IsCardSelectionOpen) return ChooseCards(ui);
        if (_leaving && FindShownButton("PopupOkButton") is { } leave && TopmostAt(leave))
        {
            _leaving = false;
            return (Centre(leave), "leave a match that can no longer end");
        }
        if (FindShownButton("PopupCancelButton") is { } cancel && TopmostAt(cancel)) return (Centre(cancel), "close the exit popup");
        if (gc.CurrentMode == GameController.Mode.GameOver || !gc.IsPlayerMove || gc.OngoingAnimationsCount != 0) return null;
        if (Globals.TurnCount != _lastTurn)
        {
            _lastTurn = Globals.TurnCount;
            _actionsThisTurn = 0;
        }
        var field = gc.GetComponent<FieldController>()!;
        switch (gc.CurrentMode)
        {
            case GameController.Mode.PlacingDino:
            case GameController.Mode.MovingDino:
                return PickHighlighted(field, gc);
        }

        var endTurn = FindShownButton(SceneObjectNames.EndTurnButton);
        var options = new List<(Vector2, string)>();
        if (_actionsThisTurn < MaxActionsPerTurn)
        {
            int energy = gc.GetPlayerEnergy(GameController.EPlayer.Player1);
            bool room = gc._playerBoard.Count(d => d != null && !d.IsDestroyed) < Globals.GetLevelInfo(SaveInfo.getSavedLevelCount()).DinoCount
                        && field.GetCreationCells(GameController.EPlayer.Player1).Count > 0;
            for (int i = 0; i < ui.cardSlots.Length; i++)
            {
                var slot = ui.cardSlots[i];
                if (slot != null && room && slot.interactable && Shown(slot) && ui.slotCards[i].Energy > 0 && ui.slotCards[i].Energy <= energy)
                    options.Add((Centre(slot), $"play card slot {i + 1}"));
            }
            foreach (var d in OwnDinos(field))
            {
                if (!d.IsSelectable()) continue;
                if (VisiblePoint(d.gameObject, d.transform.position + new Vector3(0, 4, 0)) is { } p)
                    options.Add((p, $"select {d.gameObject.name} on cell {d._cellController?.GonuPosNum}"));
                else if (LogActions) Debug.Log($"autoplay: cannot see {d.gameObject.name} on cell {d._cellController?.GonuPosNum}");
            }
        }
        if (options.Count == 0 && _actionsThisTurn == 0 && _stuckCountedTurn != Globals.TurnCount)
        {
            _stuckCountedTurn = Globals.TurnCount;
            if (++_stuckTurns >= StuckTurnsBeforeLeaving && !_leaving)
            {
                _leaving = true;
                _pendingKey = KeyCode.Escape;
                return null;
            }
        }
        else if (options.Count > 0) _stuckTurns = 0;
        if (options.Count == 0 || _actionsThisTurn >= MaxActionsPerTurn)
            return endTurn != null && endTurn.interactable ? Act((Centre(endTurn), "end the turn")) : null;
        // Ending the turn early is one choice among the others, but a rare one.
        if (endTurn != null && endTurn.interactable && Random.Range(0, 8) == 0) return Act((Centre(endTurn), "end the turn"));
        return Act(options[Random.Range(0, options.Count)]);
    }

    private (Vector2, string) Act((Vector2, string) choice)
    {
        _actionsThisTurn++;
        return choice;
    }

    private (Vector2, string)? PickHighlighted(FieldController field, GameController gc)
    {
        var ready = new List<CellController>();
        for (int i = 0; i < Globals.MAX_POSITION_COUNT; i++)
        {
            var cell = field.FieldCell[i];
            if (cell != null && cell.HasCursorObject()) ready.Add(cell);
        }
        if (ready.Count == 0)
        {
            // Nothing to do with the selection: a second tap on the selected dino lets it go.
            var selected = OwnDinos(field).FirstOrDefault(d => d.GetComponent<DinoTouchInteraction>()?.State == DinoTouchInteraction.TouchInteractionState.Selected);
            if (selected != null && VisiblePoint(selected.gameObject, selected.transform.position + new Vector3(0, 4, 0)) is { } sp) return (sp, "let the dino go");
            return null;
        }
        var reachable = new List<(CellController cell, Vector2 point)>();
        foreach (var c in ready)
            if (VisiblePoint(c.gameObject, c.transform.position, field.FieldContent[c.GonuPosNum]) is { } vp) reachable.Add((c, vp));
        if (reachable.Count == 0)
        {
            // Every target is hidden: give up on this action the way a player would.
            if (gc.CurrentMode == GameController.Mode.PlacingDino)
            {
                var ui = World.Find(SceneObjectNames.UIManager)?.GetComponent<UIManager>();
                var slot = ui?.cardSlots.FirstOrDefault(b => b != null && Shown(b) && b.interactable);
                return slot != null ? (Centre(slot), "cancel the placement") : null;
            }
            var held = OwnDinos(field).FirstOrDefault(d => d.GetComponent<DinoTouchInteraction>()?.State == DinoTouchInteraction.TouchInteractionState.Selected);
            return held != null && VisiblePoint(held.gameObject, held.transform.position + new Vector3(0, 4, 0)) is { } hp ? (hp, "let the dino go") : null;
        }
        // Prefer a strike when one is offered, as most players would.
        var strikes = reachable.Where(r => field.FieldContentType[r.cell.GonuPosNum] != CellContentEnum.Empty).ToList();
        var pool = strikes.Count > 0 && Random.Range(0, 4) != 0 ? strikes : reachable;
        var (target, tp) = pool[Random.Range(0, pool.Count)];
        return (tp, $"{(gc.CurrentMode == GameController.Mode.PlacingDino ? "place on" : "act on")} cell {target.GonuPosNum}");
    }

    private (Vector2, string)? ChooseCards(UIManager ui)
    {
        var chosenRow = World.Find(SceneObjectNames.SelectCards);
        int chosen = chosenRow?.transform.childCount ?? 0;
        var content = ui._allCardsContent;
        var viewport = content?.parent as RectTransform;
        var candidates = new List<Button>();
        if (content != null && chosen < 5)
            foreach (var child in content.Children)
            {
                var b = child.gameObject.GetComponent<Button>();
                bool already = chosenRow != null && chosenRow.transform.Find(child.gameObject.name) != null;
                if (b != null && !already && Shown(b) && (viewport == null || viewport.ScreenRect.Contains(((RectTransform)child).ScreenRect.center)))
                    candidates.Add(b);
            }
        var confirm = FindButton(SceneObjectNames.CardSelectUI, "ConfirmButton");
        if (candidates.Count > 0 && (chosen == 0 || Random.Range(0, 5) != 0))
            return (Centre(candidates[Random.Range(0, candidates.Count)]), "choose a card");
        return chosen > 0 && confirm != null && Shown(confirm) && TopmostAt(confirm) ? (Centre(confirm), "confirm the cards") : null;
    }

    private IEnumerable<DinoController> OwnDinos(FieldController field)
    {
        for (int i = 0; i < Globals.MAX_POSITION_COUNT; i++)
            if (field.FieldContentType[i] == CellContentEnum.Dino && field.FieldContent[i]?.GetComponent<DinoController>() is { } d
                && d.Owner == GameController.EPlayer.Player1 && !d.IsDestroyed)
                yield return d;
    }

    /// <summary>
    /// A screen point where a click lands on the object (or on what stands on it, for a cell), as a
    /// person would pick a visible part of it; null when something else covers it all.
    /// </summary>
    private Vector2? VisiblePoint(GameObject target, Vector3 centre, GameObject? standing = null)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        foreach (var offset in ProbeOffsets)
        {
            if (Project(centre + offset) is not { } p) continue;
            if (!Physics.Raycast(cam.ScreenPointToRay(p), out var hit)) continue;
            var hitObject = hit.collider.gameObject;
            if (hitObject == target || hitObject.transform.IsChildOf(target.transform)
                || (standing != null && (hitObject == standing || hitObject.transform.IsChildOf(standing.transform))))
                return p;
        }
        return null;
    }

    private static readonly Vector3[] ProbeOffsets =
    {
        Vector3.Zero, new(0, 0, -8), new(0, 0, 8), new(-8, 0, 0), new(8, 0, 0),
        new(-6, 0, -6), new(6, 0, -6), new(-6, 0, 6), new(6, 0, 6), new(0, 6, 0), new(0, 12, 0),
    };

    private Vector2? Project(Vector3 world)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X >= World.ScreenWidth || s.Y >= World.ScreenHeight) return null;
        var p = new Vector2(s.X, s.Y);
        // A point covered by UI would not reach the board.
        return World.UI.HitTest(p) == null ? p : null;
    }

    private Button? FindButton(string root, string name)
    {
        var r = World.Find(root);
        return r == null ? null : FindIn(r.transform, name);
    }

    private static Button? FindIn(Transform t, string name)
    {
        if (t.gameObject.name == name && t.gameObject.GetComponent<Button>() is { } b) return b;
        foreach (var c in t.Children)
            if (FindIn(c, name) is { } found) return found;
        return null;
    }

    private readonly List<GameObject> _named = new();

    private Button? FindShownButton(string name)
    {
        _named.Clear();
        World.FindAll(name, _named);
        foreach (var go in _named)
            if (go.GetComponent<Button>() is { } b && Shown(b)) return b;
        return null;
    }

    private static bool Shown(Button? b) => b != null && b.isActiveAndEnabled && UISystem.IsShown(b.gameObject);

    /// <summary>Whether a click on the button's centre lands on the button (nothing covers it).</summary>
    private bool TopmostAt(Button b)
    {
        var c = Centre(b);
        if (c.X < 0 || c.Y < 0 || c.X >= World.ScreenWidth || c.Y >= World.ScreenHeight) return false;
        var hit = World.UI.HitTest(c);
        return hit != null && hit.transform.IsChildOf(b.transform);
    }

    private static Vector2 Centre(Button b) => ((RectTransform)b.transform).ScreenRect.center;
}
