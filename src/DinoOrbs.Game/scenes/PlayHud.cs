/*
 * Builds the canvas shown during a match and returns the pieces its caller needs as a Parts
 * record. Build lays out the corner panels, card slots and attack icon, and leaves the turn
 * counter and end-turn button to BuildEndTurn. The small helpers at the end wrap UiFactory so that
 * elements are placed by anchor and offset. Labels start empty or at "0" and are filled during the
 * match, some being found by name or by being the first label of their object, so names and
 * creation order matter here.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Scenes;

/// <summary>
/// The in-match screen "PlayCardUI": HP panels, point and player panels, both energy labels,
/// the turn counter with the end-turn button, the card slots and the attack icon.
/// </summary>
public static class PlayHud
{
    /// <summary>
    /// What the caller gets directly. The remaining elements, such as the card slots and the energy
    /// change labels, have to be reached through the canvas or by name.
    /// </summary>
    public sealed record Parts(Canvas Canvas, GameObject AttackIcon, GameObject PlayerEnergy, GameObject NpcEnergy, EndTurn EndTurn);

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    public static Parts Build()
    {
        var canvas = Canvas.Create(SceneObjectNames.PlayCardUI);
        var root = canvas.transform;
        // An empty full-screen group, added first so that whatever is put into it is drawn beneath
        // the rest of the screen.
        UiFactory.Group(SceneObjectNames.HPIcons, root).Stretch();

        // Top left: the player's name and lives, then level, wins and points.
        var player = Panel("MyPlayerPanel", root, new Vector2(0, 1), new Vector2(16, -14), new Vector2(300, 44));
        Label("MyNameText", player, "", 22, TextAnchor.MiddleLeft, new Vector2(14, 0), new Vector2(200, 40), new Vector2(0, 0.5f), bold: true);
        Sprite("LifeHeart", player, IconArt.HeartSprite, new Vector2(1, 0.5f), new Vector2(-52, 0), 24);
        Label("LifeCountText", player, "", 22, TextAnchor.MiddleRight, new Vector2(-12, 0), new Vector2(36, 40), new Vector2(1, 0.5f), bold: true);

        // The panel above covers 14 to 58 below the top edge, so starting at 64 leaves a gap of 6.
        var points = Panel("PointPanel", root, new Vector2(0, 1), new Vector2(16, -64), new Vector2(300, 40));
        Label("LevelText", points, "", 20, TextAnchor.MiddleLeft, new Vector2(14, 0), new Vector2(56, 36), new Vector2(0, 0.5f), bold: true, color: Palette.Accent);
        Label("WinText", points, "", 20, TextAnchor.MiddleLeft, new Vector2(72, 0), new Vector2(50, 36), new Vector2(0, 0.5f), bold: true);
        // The match reads level, wins and points back from the labels above, so the words sit in labels of their own.
        Label("WinCaption", points, Texts.Get("hud.wins"), 14, TextAnchor.MiddleLeft, new Vector2(122, 0), new Vector2(48, 36), new Vector2(0, 0.5f), bold: true, color: Palette.TextDim);
        // Right-aligned and ending at 224 of the panel's 300 units, 4 before its caption begins,
        // so a longer number grows to the left, away from that caption.
        var pointText = Label("PointText", points, "", 20, TextAnchor.MiddleRight, new Vector2(-76, 0), new Vector2(90, 36), new Vector2(1, 0.5f), bold: true, color: Palette.Good);
        Label("PointCaption", points, Texts.Get("hud.points"), 14, TextAnchor.MiddleLeft, new Vector2(-12, 0), new Vector2(60, 36), new Vector2(1, 0.5f), bold: true, color: Palette.TextDim);
        AddPointPulse(pointText.gameObject);

        // Energy of each side, on its own side of the screen.
        var playerEnergy = EnergyPanel("PlayerEnergyIndicator", Texts.Get("energy.yours"), root, new Vector2(0, 0), new Vector2(16, 96), Palette.PlayerSide);
        var npcEnergy = EnergyPanel("NpcEnergyIndicator", Texts.Get("energy.cpu"), root, new Vector2(1, 1), new Vector2(-16, -14), Palette.ComputerSide);
        // The change labels stand beside the energy panels. On the player's side the panel covers
        // 16 to 226 from the left edge and the label starts at 250; the computer's side mirrors
        // this from the right.
        EnergyChange(SceneObjectNames.PlayerPointPlus, root, new Vector2(0, 0), new Vector2(250, 112));
        EnergyChange(SceneObjectNames.NpcPointPlus, root, new Vector2(1, 1), new Vector2(-250, -30));

        // Card slots along the bottom; the card selection fills them.
        var slots = UiFactory.Group(SceneObjectNames.CardButtonPanel, root);
        // Five slots of 118 units make 590. Each button is 110 wide and starts 4 into its slot, so
        // the first covers 4 to 114, the last 476 to 586, and neighbours are 8 apart.
        slots.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(5 * 118, 72), new Vector2(0.5f, 0));
        for (int i = 1; i <= 5; i++)
        {
            var b = UiFactory.Button("CardButton_" + i, slots, "", null, Palette.PanelLight, 18);
            ((RectTransform)b.transform).Place(new Vector2(0, 0.5f), new Vector2((i - 1) * 118 + 4, 0), new Vector2(110, 68), new Vector2(0, 0.5f));
            // A slot has neither card nor click handler yet, so it must not react until it is
            // filled.
            b.interactable = false;
        }

        var endTurn = BuildEndTurn(root);

        var attack = GameObject.CreateUI("AttackIcon", root);
        ((RectTransform)attack.transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(72, 72), Center);
        var attackImg = attack.AddComponent<Image>();
        attackImg.sprite = IconArt.SwordSprite;
        attackImg.raycastTarget = false;
        // Only the image is switched off. The object stays active, so showing the sword means
        // enabling its image, not activating the object.
        attackImg.enabled = false;
        var spin = attack.AddComponent<Animation>();
        var rotate = new AnimationClip("RotateAttackIcon", WrapMode.Loop);
        // The constant is the angle reached after one second, and the next second covers what is
        // left up to 359 degrees. The turn is therefore even only while the constant is close to
        // 180.
        rotate.Track("", AnimatedProperty.LocalEulerAngles)
            .Key(0, Vector3.Zero).Key(1f, new Vector3(0, 0, -Constants.SwordIconRotationSpeed)).Key(2f, new Vector3(0, 0, -359));
        spin.AddClip(rotate);

        return new Parts(canvas, attack, playerEnergy, npcEnergy, endTurn);
    }

    /// <summary>
    /// Builds a full-screen group holding the turn counter and the button, with the EndTurn
    /// component and the animator on the group itself. The animation paths are relative to that
    /// group.
    /// </summary>
    private static EndTurn BuildEndTurn(Transform root)
    {
        var go = UiFactory.Group("EndTurn", root);
        go.Stretch();
        // The counter is the first label under the button object.
        var turn = Panel("TurnPanel", go, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(170, 46), Center.WithY(1));
        // Created before the caption and the button's text, which keeps it the first label. A
        // label inserted ahead of it would be taken for the counter.
        Label("TurnCount", turn, "0", 26, TextAnchor.MiddleRight, new Vector2(-16, 0), new Vector2(60, 42), new Vector2(1, 0.5f), bold: true, color: Palette.Accent);
        Label("TurnCaption", turn, Texts.Get("hud.turn"), 22, TextAnchor.MiddleLeft, new Vector2(16, 0), new Vector2(90, 42), new Vector2(0, 0.5f), bold: true);

        var holder = UiFactory.Group("ButtonHolder", go);
        holder.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 72), new Vector2(1, 0));
        // No handler is passed because the EndTurn component does not exist yet; the listener is
        // added once it does.
        var button = UiFactory.Button(SceneObjectNames.EndTurnButton, holder, Texts.Get("hud.endTurn"), null, Palette.Accent, 26);
        ((RectTransform)button.transform).Place(Center, Vector2.Zero, new Vector2(200, 72), Center);

        var endTurn = go.gameObject.AddComponent<EndTurn>();
        button.onClick.AddListener(endTurn.EndTurnButtonFunc);

        var shown = new AnimationClip("Shown", WrapMode.Once);
        // Local positions are measured from the holder's pivot, so the clips key the button's own place.
        var rest = button.transform.localPosition;
        // At rest the button's top edge is 92 above the bottom of the screen, 20 for the holder
        // and 72 for its height. Moving it down by 200 puts that edge at -108, out of sight.
        var below = rest + new Vector3(0, -200, 0);
        // The path spells out the holder's and the button's names, while the button itself is
        // named from SceneObjectNames. If either name changes, the path has to follow or the clip
        // no longer finds the button.
        shown.Track("ButtonHolder/EndTurnButton", AnimatedProperty.LocalPosition).Key(0, below).Key(0.25f, rest);
        var hidden = new AnimationClip("Hidden", WrapMode.Once);
        hidden.Track("ButtonHolder/EndTurnButton", AnimatedProperty.LocalPosition).Key(0, rest).Key(0.25f, below);
        // The null source state lets both triggers act from whichever state is current, unlike the
        // named states used for the points pulse.
        var controller = new AnimatorController()
            .State("Hidden", hidden, isDefault: true)
            .State("Shown", shown)
            .OnTrigger(null, EndTurn.ShowTrigger, "Shown")
            .OnTrigger(null, EndTurn.HideTrigger, "Hidden");
        go.gameObject.AddComponent<Animator>().runtimeAnimatorController = controller;
        return endTurn;
    }

    /// <summary>The points label swells and settles when its "PointTrigger" fires; its text is never touched.</summary>
    private static void AddPointPulse(GameObject label)
    {
        // Makes one clip per pulse state: the label grows to 1.4 times its size in 0.12 seconds
        // and is back to normal at 0.4.
        AnimationClip Pulse(string name)
        {
            var clip = new AnimationClip(name, WrapMode.Once);
            clip.Track("", AnimatedProperty.LocalScale).Key(0, Vector3.One).Key(0.12f, Vector3.One * 1.4f).Key(0.4f, Vector3.One);
            return clip;
        }
        // Two pulse states, so a trigger during a pulse starts it again.
        var controller = new AnimatorController()
            .State("Idle", null, isDefault: true)
            .State("Pulse", Pulse("Pulse"))
            .State("PulseAgain", Pulse("PulseAgain"))
            .OnTrigger("Idle", PointTrigger, "Pulse")
            .OnTrigger("Pulse", PointTrigger, "PulseAgain")
            .OnTrigger("PulseAgain", PointTrigger, "Pulse");
        // Three quick triggers lead from Idle to Pulse, PulseAgain and Pulse again. Nothing
        // returns to Idle, but both clips end at normal scale, so the label looks at rest while
        // waiting in either.
        label.AddComponent<Animator>().runtimeAnimatorController = controller;
    }

    public const string PointTrigger = "PointTrigger";

    private static Vector2 WithY(this Vector2 v, float y) => new(v.X, y);

    /// <summary>
    /// Unless a pivot is given, the anchor doubles as pivot, so the offset runs from a corner of
    /// the screen to the same corner of the panel. Touches pass through the panel to whatever lies
    /// behind it.
    /// </summary>
    private static RectTransform Panel(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null)
    {
        var p = UiFactory.Panel(name, parent);
        p.Place(anchor, pos, size, pivot ?? anchor);
        p.gameObject.GetComponent<Image>()!.raycastTarget = false;
        return p;
    }

    /// <summary>
    /// The anchor also serves as pivot, so an anchor at the right edge with an offset of -12 and a
    /// width of 36 covers 48 to 12 from that edge. The size is that of the font, the box that of
    /// the text area.
    /// </summary>
    private static Text Label(string name, Transform parent, string text, int size, TextAnchor align, Vector2 pos, Vector2 box, Vector2 anchor,
        bool bold = false, Color? color = null)
    {
        var t = UiFactory.Label(name, parent, text, size, align, color ?? Palette.Text, bold);
        ((RectTransform)t.transform).Place(anchor, pos, box, anchor);
        return t;
    }

    /// <summary>
    /// Unlike a label, a sprite is placed by its centre: the heart at -52 with size 24 covers 64 to
    /// 40 from the right edge.
    /// </summary>
    private static void Sprite(string name, Transform parent, Sprite sprite, Vector2 anchor, Vector2 pos, float size)
    {
        var go = GameObject.CreateUI(name, parent);
        ((RectTransform)go.transform).Place(anchor, pos, new Vector2(size, size), Center);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = true;
        img.raycastTarget = false;
    }

    /// <summary>A side's energy: the number is the panel's first label.</summary>
    private static GameObject EnergyPanel(string name, string caption, Transform root, Vector2 anchor, Vector2 pos, Color side)
    {
        var p = Panel(name, root, anchor, pos, new Vector2(210, 56));
        var img = p.gameObject.GetComponent<Image>()!;
        img.borderColor = side;
        img.borderWidth = 3;
        // Must stay ahead of the caption, or the caption would become the panel's first label.
        Label("EnergyValue", p, "0", 30, TextAnchor.MiddleRight, new Vector2(-14, 0), new Vector2(60, 50), new Vector2(1, 0.5f), bold: true, color: Palette.Accent);
        Label("EnergyCaption", p, caption, 17, TextAnchor.MiddleLeft, new Vector2(12, 0), new Vector2(142, 50), new Vector2(0, 0.5f), bold: true, color: side);
        return p.gameObject;
    }

    /// <summary>
    /// Adds a label for a change in energy, empty and inactive. It returns nothing, so its name is
    /// the handle for finding it, and it must be activated as well as given a text before it shows.
    /// </summary>
    private static void EnergyChange(string name, Transform root, Vector2 anchor, Vector2 pos)
    {
        var t = Label(name, root, "", 30, TextAnchor.MiddleCenter, pos, new Vector2(80, 40), anchor, bold: true, color: Palette.Accent);
        t.shadow = true;
        t.gameObject.SetActive(false);
    }
}
