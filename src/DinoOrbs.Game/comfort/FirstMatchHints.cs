using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Settings;

namespace DinoOrbs.Game.Comfort;

/// <summary>
/// Five short hints for a newcomer's first match, each at the moment it applies: choose cards,
/// place a dino, select it and attack, bring down the orb, and guard one's own orb when the
/// computer first comes near it. A click anywhere dismisses the one
/// shown, and a dismissed hint never comes back unless the settings turn the hints on again.
/// </summary>
public class FirstMatchHints : Component
{
    public const string ObjectName = "FirstMatchHint";
    public const int AllSeen = (1 << 5) - 1;

    public enum Hint { ChooseCards = 0, PlaceDino = 1, SelectAndAttack = 2, BringDownOrb = 3, GuardOrb = 4 }

    // Read when shown, so they come in the language of the moment.
    public static string[] Texts => new[]
    {
        Language.Texts.Get("hint.choose"),
        Language.Texts.Get("hint.place"),
        Language.Texts.Get("hint.act") + "\n" + string.Join(" " + Language.Texts.Get("rule.beats") + " ", ClassSymbols.Cycle().Select(ClassSymbols.Label)) + ".",
        Language.Texts.Get("hint.win"),
        Language.Texts.Get("hint.guard"),
    };

    private ComfortLayer _layer = null!;
    private Text _text = null!;
    private Hint? _shown;
    private int _shownFrame;
    /// <summary>
    /// Starting at -1 lets any turn count from 0 up pass the orb hint's test when the attack hint
    /// was dismissed before this component was built.
    /// </summary>
    private int _attackHintSeenTurn = -1;

    public Hint? Shown => _shown;
    public string ShownText => _shown is { } h ? Texts[(int)h] : "";

    private GameSettings S => _layer.Settings;

    public static FirstMatchHints Build(ComfortLayer layer, Transform root)
    {
        var box = UiFactory.Panel(ObjectName, root, Palette.Night.WithAlpha(0.95f), 14);
        var img = box.gameObject.GetComponent<Image>()!;
        img.borderColor = Palette.Accent;
        img.borderWidth = 3;
        var hints = box.gameObject.AddComponent<FirstMatchHints>();
        hints._layer = layer;
        hints._text = UiFactory.Label("HintText", box, "", 21, TextAnchor.MiddleCenter, Palette.Text, bold: true);
        ((RectTransform)hints._text.transform).Stretch(16, 26, 16, 8);
        hints._text.raycastTarget = false;
        var close = UiFactory.Label("HintClose", box, Language.Texts.Get("hint.close"), 15, TextAnchor.MiddleCenter, Palette.TextDim);
        ((RectTransform)close.transform).Place(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(300, 22), new Vector2(0.5f, 0));
        close.raycastTarget = false;
        box.gameObject.SetActive(false);
        return hints;
    }

    /// <summary>
    /// With HintsSeen 5, binary 0101, ChooseCards and SelectAndAttack count as seen.
    /// </summary>
    public static bool Seen(GameSettings s, Hint h) => (s.HintsSeen & (1 << (int)h)) != 0;

    /// <summary>Once a frame, after the scenes have updated: dismiss on a click, then show what applies.</summary>
    public void Refresh()
    {
        // The click has to come in a later frame than the one that showed the hint, or the click
        // that led to it could also dismiss it unread.
        if (_shown is { } current && Input.GetMouseButtonDown(0) && Time.frameCount > _shownFrame)
        {
            S.HintsSeen |= 1 << (int)current;
            if (current == Hint.SelectAndAttack) _attackHintSeenTurn = Globals.TurnCount;
            S.Save();
            Show(null);
        }
        // Hiding here sets no bit, so a hint that is blocked or stops applying comes back when it
        // fits again. The AllSeen test spares the lookups in Applicable.
        Show(_layer.Blocked || S.HintsSeen == AllSeen ? null : Applicable());
    }

    private void Show(Hint? hint)
    {
        if (hint == _shown) return;
        _shown = hint;
        _shownFrame = Time.frameCount;
        gameObject.SetActive(hint != null);
        if (hint is not { } h) return;
        // Built once: each read of Texts makes every hint's words again.
        string text = Texts[(int)h];
        _text.text = text;
        var lines = text.Split('\n');
        float w = MathF.Min(lines.Max(l => TextMetrics.Width(l, 21, bold: true)) + 48, 1000);
        float height = lines.Length * 28 + 46;
        ((RectTransform)transform).Place(new Vector2(0.5f, 1), new Vector2(0, h == Hint.ChooseCards ? -330 : -118), new Vector2(w, height), new Vector2(0.5f, 1));
    }

    /// <summary>A computer dino beside the player's orb, or one move from a cell beside it.</summary>
    private static bool OrbThreatened(FieldController field)
    {
        var zone = ThreatZone.Value;
        for (int i = 0; i < zone.Length; i++)
            if (zone[i] && field.DinoAt(i) is { Owner: GameController.EPlayer.Player2, IsDying: false }) return true;
        return false;
    }

    // Cells within two steps of the player's orb (the neighbour table holds index + 1).
    private static readonly Lazy<bool[]> ThreatZone = new(() =>
    {
        var zone = new bool[Globals.MAX_POSITION_COUNT];
        foreach (int g in Globals.getNeighborPosList(0))
        {
            zone[g - 1] = true;
            foreach (int n in Globals.getNeighborPosList(g - 1)) zone[n - 1] = true;
        }
        zone[0] = false;
        return zone;
    });

    private Hint? Applicable()
    {
        if (SceneManager.ActiveSceneName != SceneNames.Play) return null;
        var ui = GameObject.Find(SceneObjectNames.UIManager)?.GetComponent<UIManager>();
        var gc = GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<GameController>();
        if (ui == null || gc == null) return null;
        if (ui.IsCardSelectionOpen) return Seen(S, Hint.ChooseCards) ? null : Hint.ChooseCards;
        if (!ui.MatchStarted || !gc.IsPlayerMove || gc.OngoingAnimationsCount != 0 || gc.CurrentMode == GameController.Mode.GameOver) return null;
        if (ui.matchSummary is { Showing: true }) return null;

        var field = gc.Field;
        // Whether a dino can act is asked only while its hint is unseen, and once: each answer lists the neighbours.
        bool anyDino = false, canAct = false, wantAct = !Seen(S, Hint.SelectAndAttack);
        for (int i = 0; i < Globals.MAX_POSITION_COUNT; i++)
        {
            if (field.FieldContent[i]?.GetComponent<DinoController>() is not { } d || d.IsDestroyed || d.Owner != GameController.EPlayer.Player1) continue;
            anyDino = true;
            if (wantAct && !canAct) canAct = d.IsSelectable();
        }
        // Defence first: the newcomer's orb falls to a single strike at the first level.
        if (!Seen(S, Hint.GuardOrb) && gc.CurrentMode == GameController.Mode.WaitingForAction && OrbThreatened(field)) return Hint.GuardOrb;
        bool slotReady = false;
        foreach (var b in ui.cardSlots) slotReady |= b is { interactable: true };
        if (!Seen(S, Hint.PlaceDino) && !anyDino && slotReady && gc.CurrentMode == GameController.Mode.WaitingForAction) return Hint.PlaceDino;
        if (!Seen(S, Hint.SelectAndAttack) && canAct && gc.CurrentMode == GameController.Mode.WaitingForAction) return Hint.SelectAndAttack;
        // The goal comes a turn after the newcomer has learnt to act.
        if (!Seen(S, Hint.BringDownOrb) && Seen(S, Hint.SelectAndAttack) && Globals.TurnCount > _attackHintSeenTurn
            && gc.CurrentMode == GameController.Mode.WaitingForAction) return Hint.BringDownOrb;
        return null;
    }
}
