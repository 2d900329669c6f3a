/*
 * Adds the interactive parts of a match to a HUD canvas that already exists and hands them to the
 * UIManager. Build runs the whole sequence, and PlayScene.Build calls it last, once the HUD and
 * the UIManager have been made. The card selection and the exit popup get canvases of their own,
 * stored on the UIManager, whose methods serve as their button callbacks; the slots, numbers and
 * labels go under the HUD canvas. Several steps find HUD children by name and replace them or
 * their contents, so renaming one there breaks the link here. The selection canvas, popup and
 * action buttons are left hidden.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Collection;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Scenes;

/// <summary>
/// The parts of the "Play" screen that the in-match UI drives: the card selection screen, the
/// card faces of the five slots, the exit popup, the action buttons, the energy-change numbers,
/// whose-move and class-cycle labels, the touch dispatcher and the sound player.
/// </summary>
public static class PlayUiBuilder
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    /// <summary>
    /// Size of a card in the selection screen's two lists. The grid cells, the chosen places and
    /// the panel around them are computed from it, while the in-match slots use the smaller
    /// SlotSize.
    /// </summary>
    public static readonly Vector2 CardSize = new(118, 156);
    public const int SelectionSortingOrder = 50;
    /// <summary>
    /// Higher than SelectionSortingOrder, so the popup is sorted above the card selection when both
    /// are showing.
    /// </summary>
    public const int PopupSortingOrder = 60;

    /// <summary>
    /// Fills in the UIManager's references first, then works on the HUD canvas. The UIManager is
    /// passed on where buttons need its methods; the other helpers need only the HUD's transform to
    /// attach to or search.
    /// </summary>
    public static void Build(UIManager ui, PlayHud.Parts hud)
    {
        ui.cardButtonPrefab = CardButtonPrefab;
        ui.cardSelectUI = BuildSelection(ui);
        ui.popUpUI = BuildPopup(ui);
        ui.matchSummary = MatchSummary.Build();
        BuildSlots(hud.Canvas.transform);
        BuildActionButtons(ui, hud.Canvas.transform);
        BuildEnergyNumbers(hud.Canvas.transform);
        BuildTurnOwner(hud.Canvas.transform);
        // The search passes true so that captions on inactive HUD objects are found too. Matching
        // goes by object name, and each caption called EnergyCaption is kept on one line.
        foreach (var caption in hud.Canvas.gameObject.GetComponentsInChildren<Text>(true))
            if (caption.gameObject.name == "EnergyCaption") caption.wrap = false;
        // Place takes an anchor, an offset from it, a size and a pivot. With anchor and pivot both
        // at the top left, the legend sits 16 in from the left edge and 112 down from the top.
        ClassLegend("ClassLegend", hud.Canvas.transform).Place(new Vector2(0, 1), new Vector2(16, -112), new Vector2(310, 40), new Vector2(0, 1));

        new GameObject("TouchCheck").AddComponent<TouchCheck>();

        var sound = new GameObject(SceneObjectNames.SoundManager).AddComponent<SoundManager>();
        sound.pointSound = SoundBank.pointSound;
        sound.mainTrexRoar = SoundBank.mainTrexRoar;
        sound.rockFallSound = SoundBank.rockFallSound;
        sound.lightSound = SoundBank.lightSound;
        // The fire sound comes from EffectSounds, unlike the four above, which are the same
        // SoundBank entries that PlayScene gives to the GameController.
        sound.fireSound = EffectSounds.fireSound;
    }

    // ---- card buttons ----

    /// <summary>A card of the selection screen, at the size of the lists here.</summary>
    public static readonly Prefab CardButtonPrefab = new("CardButton", () =>
    {
        // The size is set after the general builder has run, so it overrides whatever size that
        // gave. BuildSlots calls the same builder directly and applies SlotSize instead.
        var go = CardButtonPrefabs.Build("CardButton");
        ((RectTransform)go.transform).sizeDelta = CardSize;
        return go;
    });

    // ---- the selection screen ----

    private static Canvas BuildSelection(UIManager ui)
    {
        // The canvas is filled while enabled and switched off at the end, so the screen exists
        // from the start of the scene but stays unseen until its canvas is enabled.
        var canvas = Canvas.Create(SceneObjectNames.CardSelectUI, SelectionSortingOrder);
        // Its lists are laid out for a wide canvas: a big UI scale magnifies this screen less.
        canvas.gameObject.AddComponent<CanvasMinimum>().size = new Vector2(1240, 680);
        var root = canvas.transform;
        var back = UiFactory.Panel("SelectBackdrop", root, Palette.Night.WithAlpha(0.93f), 0, border: false);
        back.Stretch();

        var title = UiFactory.Label("SelectTitle", root, Texts.Get("select.title"), 34, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        title.shadow = true;
        ((RectTransform)title.transform).Place(new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(1000, 48), new Vector2(0.5f, 1));
        var hint = UiFactory.Label("SelectHint", root, Texts.Get("select.hint"),
            18, TextAnchor.MiddleCenter, Palette.TextDim);
        ((RectTransform)hint.transform).Place(new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(1100, 28), new Vector2(0.5f, 1));

        // Owned cards: a scrolling grid.
        var all = UiFactory.Panel(SceneObjectNames.AllCards, root, Palette.Panel);
        // Heights are tight: this panel ends 100 + 356 = 456 below the top, and the chosen panel
        // reaches 20 + 200 = 220 above the bottom. Together that is 676 of the 680 minimum height,
        // so enlarging either one makes them overlap on the smallest canvas.
        all.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(1180, 356), new Vector2(0.5f, 1));
        var caption = UiFactory.Label("AllCardsCaption", all, Texts.Get("select.yourCards"), 18, TextAnchor.MiddleLeft, Palette.TextDim, bold: true);
        ((RectTransform)caption.transform).Place(new Vector2(0, 1), new Vector2(16, -6), new Vector2(300, 24), new Vector2(0, 1));
        var scroll = UiFactory.Group("Scroll View", all);
        // The 34 keeps the list clear of the caption, which starts 6 below the panel's top edge
        // and is 24 high, so it ends at 30.
        scroll.Stretch(10, 10, 10, 34);
        var sr = scroll.gameObject.AddComponent<ScrollRect>();
        var viewport = UiFactory.Group("Viewport", scroll);
        viewport.Stretch();
        var vpImg = viewport.gameObject.AddComponent<Image>();
        // Fully transparent, so the viewport paints nothing over the panel behind it while it
        // carries the mask.
        vpImg.color = Color.clear;
        viewport.gameObject.AddComponent<Mask>();
        var content = UiFactory.Group("Content", viewport);
        // Anchored along the viewport's top edge with a top pivot, so the content keeps the
        // viewport's width (a size delta of 0 across) and extra height extends downwards. One
        // card's height is only the starting value.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = new Vector2(0, CardSize.Y);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        // With 10 between cards, nine columns take 9 * 118 + 8 * 10 = 1142 of the 1160 left inside
        // the panel; a tenth would need 1270.
        grid.cellSize = CardSize;
        grid.spacing = new Vector2(10, 10);
        grid.fitContent = true;
        grid.centerHorizontally = true;
        grid.paddingTop = grid.paddingBottom = 4;
        var noCards = UiFactory.Label("NoCardsHint", all, UIManager.NoCardsAdvice, 22, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        // Starts hidden, so the advice does not show before EmptyPageHint, bound to the content
        // and this label, has had a chance to act.
        noCards.enabled = false;
        all.gameObject.AddComponent<EmptyPageHint>().Bind(content.gameObject, noCards);
        sr.content = content;
        sr.viewport = viewport;
        sr.vertical = true;

        // Chosen cards, in the order of choosing.
        var chosenPanel = UiFactory.Panel("SelectCardsPanel", root, Palette.PanelLight);
        // Width is five cards, four gaps of 10 and a margin of 16 on each side: 590 + 40 + 32 =
        // 662. The shift of 120 to the left puts the right edge 211 from the centre, clear of the
        // 310 wide legend, which begins 286 from the centre on a canvas 1240 wide.
        chosenPanel.Place(new Vector2(0.5f, 0), new Vector2(-120, 20), new Vector2(5 * CardSize.X + 4 * 10 + 32, CardSize.Y + 44), new Vector2(0.5f, 0));
        var chosenCaption = UiFactory.Label("SelectCardsCaption", chosenPanel, Texts.Get("select.chosen"), 18, TextAnchor.MiddleLeft, Palette.Accent, bold: true);
        ((RectTransform)chosenCaption.transform).Place(new Vector2(0, 1), new Vector2(16, -6), new Vector2(400, 24), new Vector2(0, 1));
        for (int i = 0; i < 5; i++)
        {
            // Backing frames marking the five positions. They are made before the card row, so
            // they come earlier among the panel's children and the cards lie over them.
            var place = UiFactory.Panel("Place_" + (i + 1), chosenPanel, Palette.Night.WithAlpha(0.5f), 12, border: false);
            place.Place(new Vector2(0, 0), new Vector2(16 + i * (CardSize.X + 10), 10), CardSize, Vector2.Zero);
            // The frames are decoration only and must not take the taps meant for the cards above
            // them.
            place.gameObject.GetComponent<Image>()!.raycastTarget = false;
        }
        var row = UiFactory.Group(SceneObjectNames.SelectCards, chosenPanel);
        // Same origin, card width and gap as the frames, so a card at index i lands on its frame:
        // index 2 starts at 16 + 2 * 128 = 272 in both. Change the spacing in both places or the
        // cards drift off their frames.
        row.Place(new Vector2(0, 0), new Vector2(16, 10), new Vector2(5 * CardSize.X + 40, CardSize.Y), Vector2.Zero);
        var hl = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        hl.spacing = 10;

        var confirm = UiFactory.Button("ConfirmButton", root, Texts.Get("select.start"), ui.closeCardSelectUIFunction, Palette.Good.Scaled(0.8f), 26);
        ((RectTransform)confirm.transform).Place(new Vector2(1, 0), new Vector2(-24, 110), new Vector2(240, 76), new Vector2(1, 0));
        var cancel = UiFactory.Button("CancelButton", root, Texts.Get("common.back"), ui.cancelCardSelectUIFunction, Palette.ButtonSecondary, 24);
        ((RectTransform)cancel.transform).Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(240, 64), new Vector2(1, 0));

        // The right-hand column is stacked from the bottom: back button from 24 to 88, start
        // button from 110 to 186, legend from 200 to 240.
        ClassLegend("SelectClassLegend", root).Place(new Vector2(1, 0), new Vector2(-24, 200), new Vector2(310, 40), new Vector2(1, 0));
        canvas.enabled = false;
        return canvas;
    }

    // ---- slots ----

    /// <summary>
    /// The five slots become card buttons (a card's tap goes to the in-match UI); an empty slot
    /// shows only its number until the selection fills it.
    /// </summary>
    private static void BuildSlots(Transform playRoot)
    {
        var panel = (RectTransform?)playRoot.Find(SceneObjectNames.CardButtonPanel);
        // Without the panel in the HUD no slots are built, and the rest of Build carries on.
        if (panel == null) return;
        // Runs backwards because each immediate destroy shortens the child list; counting up would
        // skip children. Destroying at once also means the old slots are gone before new ones are
        // added.
        for (int i = panel.childCount - 1; i >= 0; i--) GameObject.DestroyImmediate(panel.GetChild(i).gameObject);
        panel.Place(new Vector2(0.5f, 0), new Vector2(-40, 8), new Vector2(5 * SlotSize.X + 4 * 10, SlotSize.Y), new Vector2(0.5f, 0));
        var row = panel.gameObject.AddComponent<CardSlotRow>();
        // Both neighbours are looked up by path in the HUD and stay null if the path does not
        // match.
        row.leftNeighbour = (RectTransform?)playRoot.Find("PlayerEnergyIndicator");
        row.rightNeighbour = (RectTransform?)playRoot.Find("EndTurn/ButtonHolder");
        // Counts from 1 because the number is part of the button's name and is printed on the
        // slot; the position uses i - 1. Slot 5 starts at 4 * 106 = 424 and ends at 520, exactly
        // the panel's width.
        for (int i = 1; i <= 5; i++)
        {
            var go = CardButtonPrefabs.Build(UIManager.CardButtonPrefix + i);
            go.transform.SetParent(panel, false);
            var rt = (RectTransform)go.transform;
            rt.Place(new Vector2(0, 0), new Vector2((i - 1) * (SlotSize.X + 10), 0), SlotSize, Vector2.Zero);
            // Switches off all parts of the card face, leaving just the root's faint panel colour.
            // Whatever fills a slot has to turn these parts on again and make the button
            // interactable.
            foreach (var part in go.transform.Children.ToList()) part.gameObject.SetActive(false);
            go.GetComponent<Image>()!.color = Palette.Panel.WithAlpha(0.45f);
            go.GetComponent<Button>()!.interactable = false;
            var num = UiFactory.Label("SlotNumber", panel, i.ToString(System.Globalization.CultureInfo.InvariantCulture), 30, TextAnchor.MiddleCenter, Palette.TextDim, bold: true);
            ((RectTransform)num.transform).Place(new Vector2(0, 0), rt.anchoredPosition + SlotSize / 2, new Vector2(40, 40), Center);
            // Moves the number ahead of every card in sibling order, so a filled card covers it.
            // After the loop the children are numbers 5 to 1, followed by cards 1 to 5.
            num.transform.SetSiblingIndex(0);
        }
    }

    public static readonly Vector2 SlotSize = new(96, 134);

    // ---- popup and action buttons ----

    private static Canvas BuildPopup(UIManager ui)
    {
        var canvas = Canvas.Create(SceneObjectNames.PopUpUI, PopupSortingOrder);
        var window = UiFactory.Group("PopupWindow", canvas.transform);
        window.Stretch();
        // Set directly as well as in the hidden clip, so the window is off screen even before the
        // animator has run. The backdrop and box are its children and move with it, while the
        // canvas itself stays enabled.
        window.anchoredPosition = HiddenAt;
        var dim = UiFactory.Panel("PopupBackdrop", window, Color.FromHex(0x000000, 0.6f), 0, border: false);
        dim.Stretch();
        var box = UiFactory.Panel("PopupBox", window, Palette.Panel);
        box.Place(Center, Vector2.Zero, new Vector2(560, 250), Center);
        var head = UiFactory.Label("PopupTitle", box, Texts.Get("popup.leaveTitle"), 32, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        ((RectTransform)head.transform).Place(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(500, 44), new Vector2(0.5f, 1));
        var text = UiFactory.Label("PopupText", box, Texts.Get("popup.leaveText"), 20, TextAnchor.MiddleCenter, Palette.Text);
        ((RectTransform)text.transform).Place(new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(500, 64), new Vector2(0.5f, 1));
        var ok = UiFactory.Button("PopupOkButton", box, Texts.Get("popup.leave"), ui.PopupOkButtonFunc, Palette.Danger.Scaled(0.85f), 24);
        ((RectTransform)ok.transform).Place(new Vector2(0.5f, 0), new Vector2(-130, 26), new Vector2(220, 64), new Vector2(0.5f, 0));
        var cancel = UiFactory.Button("PopupCancelButton", box, Texts.Get("popup.stay"), ui.PopupCancelButtonFunc, Palette.Button, 24);
        ((RectTransform)cancel.transform).Place(new Vector2(0.5f, 0), new Vector2(130, 26), new Vector2(220, 64), new Vector2(0.5f, 0));

        var hidden = new AnimationClip("PopupHidden", WrapMode.Once);
        // Both clips set scale and position, so neither state keeps a value left by the other.
        // Closing halfway through the opening pop, for instance, still returns the scale to one.
        hidden.Track("", AnimatedProperty.LocalScale).Key(0, Vector3.One);
        hidden.Track("", AnimatedProperty.LocalPosition).Key(0, new Vector3(HiddenAt, 0));
        var shown = new AnimationClip("PopupShown", WrapMode.Once);
        shown.Track("", AnimatedProperty.LocalPosition).Key(0, Vector3.Zero);
        // Opens with a small pop: from 0.7 of full size to slightly over it at 0.15, then settles
        // at exactly one at 0.25.
        shown.Track("", AnimatedProperty.LocalScale).Key(0, Vector3.One * 0.7f).Key(0.15f, Vector3.One * 1.04f).Key(0.25f, Vector3.One);
        // One bool drives both changes, true to Shown and false to Hidden. Hidden is the default,
        // so the popup stays away until the bool is first set.
        var controller = new AnimatorController()
            .State("Hidden", hidden, isDefault: true)
            .State("Shown", shown)
            .OnBool(null, UIManager.PopupBool, true, "Shown")
            .OnBool(null, UIManager.PopupBool, false, "Hidden");
        window.gameObject.AddComponent<Animator>().runtimeAnimatorController = controller;
        return canvas;
    }

    // Off screen, so a hidden popup can never catch a click.
    private static readonly Vector2 HiddenAt = new(0, -3000);

    /// <summary>Attack, magic and move: kept for the controls model, not shown in this game.</summary>
    private static void BuildActionButtons(UIManager ui, Transform playRoot)
    {
        var panel = UiFactory.Group(SceneObjectNames.ActionButtonPanel, playRoot);
        panel.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(150, 3 * 60), new Vector2(1, 0.5f));
        var actions = new (string name, string label, Action act)[]
        {
            ("AttackButton", Texts.Get("match.attack"), ui.attackButtonFunction),
            ("MagicButton", Texts.Get("match.magic"), ui.magicButtonFunction),
            ("MoveButton", Texts.Get("match.move"), ui.moveButtonFunction),
        };
        // Buttons are stacked downwards 60 apart and 52 high, leaving gaps of 8. The panel's
        // height of 3 * 60 is written by hand, so a fourth action needs it raised too.
        for (int i = 0; i < actions.Length; i++)
        {
            var b = UiFactory.Button(actions[i].name, panel, actions[i].label, actions[i].act, Palette.ButtonSecondary, 20);
            ((RectTransform)b.transform).Place(new Vector2(0.5f, 1), new Vector2(0, -i * 60), new Vector2(150, 52), new Vector2(0.5f, 1));
        }
        // Deactivating the panel hides its buttons with it, yet they remain in the hierarchy with
        // their callbacks connected.
        panel.gameObject.SetActive(false);
    }

    // ---- energy numbers, whose move, class cycle ----

    /// <summary>
    /// Each number rises from its own start point; the holder sets where that point is on the
    /// screen: just above the player's energy, just below the computer's.
    /// </summary>
    private static void BuildEnergyNumbers(Transform playRoot)
    {
        Number(playRoot, SceneObjectNames.PlayerPointPlus, true, new Vector2(0, 0), new Vector2(150, 178), new Vector2(260, 200));
        Number(playRoot, SceneObjectNames.NpcPointPlus, false, new Vector2(1, 1), new Vector2(-130, -96), new Vector2(-290, -50));
    }

    /// <summary>
    /// Builds one number as a holder with a label inside. The label keeps origPos as its local
    /// start, and the holder is offset to bring that point to screenStart, so the place on screen
    /// can change without touching origPos.
    /// </summary>
    private static void Number(Transform playRoot, string name, bool player, Vector2 anchor, Vector2 screenStart, Vector2 origPos)
    {
        var old = playRoot.Find(name);
        // Removes a same-named HUD object at once, so that a later lookup by name finds the new
        // holder and not the old one.
        if (old != null) GameObject.DestroyImmediate(old.gameObject);
        var holder = UiFactory.Group(name, playRoot);
        // For the player this gives (150 - 260, 178 - 200) = (-110, -22); adding the label's (260,
        // 200) leads back to (150, 178) from the corner. The holder has no size, so its centre,
        // from which the label is measured, is that very point.
        holder.Place(anchor, screenStart - origPos, Vector2.Zero, Center);
        var t = UiFactory.Label("Number", holder, "", 34, TextAnchor.MiddleCenter, player ? Palette.PlayerSide : Palette.ComputerSide, bold: true);
        t.shadow = true;
        ((RectTransform)t.transform).Place(Center, new Vector2(origPos.X, origPos.Y), new Vector2(100, 44), Center);
        t.enabled = false;
        // Sits on the label's own object, not on the holder, so it works in the holder's space,
        // where the start point is origPos.
        var plus = t.gameObject.AddComponent<PointPlus>();
        plus.playerFlag = player;
    }

    private static void BuildTurnOwner(Transform playRoot)
    {
        var p = UiFactory.Panel("TurnOwnerPanel", playRoot, Palette.Panel);
        p.Place(new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(300, 40), new Vector2(0.5f, 1));
        var img = p.gameObject.GetComponent<Image>()!;
        img.raycastTarget = false;
        img.borderWidth = 3;
        // Created empty, and before TurnOwnerLabel is added, so the text already exists under the
        // panel when that component arrives.
        UiFactory.Label("TurnOwnerText", p, "", 22, TextAnchor.MiddleCenter, Palette.Accent, bold: true).shadow = true;
        p.gameObject.AddComponent<TurnOwnerLabel>();
    }

    /// <summary>Texts.Get("rule.beats") chain of the class cycle, with each class's symbol and colour.</summary>
    private static RectTransform ClassLegend(string name, Transform parent)
    {
        var p = UiFactory.Panel(name, parent, Palette.Panel);
        // The legend only informs, so neither its panel nor its badges should catch a tap.
        p.gameObject.GetComponent<Image>()!.raycastTarget = false;
        var order = ClassSymbols.Cycle(); // red beats yellow beats blue beats red
        // Running left edge of the next item. A badge advances it by 30 and a word by 56, so three
        // badges start at 10, 96 and 182.
        float x = 10;
        for (int i = 0; i < order.Length; i++)
        {
            var icon = GameObject.CreateUI("Class_" + i, p);
            ((RectTransform)icon.transform).Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(26, 26), new Vector2(0, 0.5f));
            var img = icon.AddComponent<Image>();
            img.sprite = ClassSymbols.Badge(order[i]);
            img.preserveAspect = true;
            img.raycastTarget = false;
            x += 30;
            // No word follows the last badge; that it beats the first one again is left for the
            // reader to infer.
            if (i == order.Length - 1) break;
            var beats = UiFactory.Label("Beats_" + i, p, Texts.Get("rule.beats"), 15, TextAnchor.MiddleCenter, Palette.TextDim, bold: true);
            beats.wrap = false;
            ((RectTransform)beats.transform).Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(54, 26), new Vector2(0, 0.5f));
            x += 56;
        }
        return p;
    }
}
