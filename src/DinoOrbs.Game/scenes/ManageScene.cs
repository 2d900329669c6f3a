/*
 * Builds the card collection screen in code: a camera, a main canvas with header, class tabs,
 * pages and bottom bar, and a second canvas for the popup. Build creates a CardManager early, then
 * wires the buttons to its methods and stores the widgets it works with in its fields.
 * BuildCreatePanel and BuildPopup run last, adding the two overlays and filling the remaining
 * fields. Classes are numbered from 1 while the manager's arrays start at 0, so slot i belongs to
 * class i + 1 throughout.
 */
using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Collection;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Scenes;

/// <summary>
/// The card collection: three class pages behind tabs, the new-card and delete buttons, the
/// confirmation popup, the new-card display, and the ways on to a match or back to the title.
/// </summary>
public static class ManageScene
{
    /// <summary>
    /// Size of one class page in canvas units. The card grid inside gets less, because its insets
    /// take 16 from each side and 20 and 36 from the height, which leaves 1088 by 244.
    /// </summary>
    public const float PageWidth = 1120f, PageHeight = 300f;

    public static void Build()
    {
        // Despite its name, this local holds the cloud features switch, and here it decides only
        // whether the rank button is built.
        bool mobile = GameServices.CloudFeatures;

        var camGo = new GameObject(Camera.MainCameraName);
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = Palette.Night;
        new GameObject("AdsSetup").AddComponent<AdsSetup>();
        // The cue takes a function rather than a track because the music may still be in the
        // making when the scene is built. It asks again on each update until the answer is not
        // null, then switches itself off.
        MusicCue.Add(() => GameMusic.TitleIfComposed);

        var canvas = Canvas.Create("ManageUI");
        // The pages and the bottom row want a wide canvas: a big UI scale magnifies them less.
        canvas.gameObject.AddComponent<CanvasMinimum>().size = new Vector2(1200, 700);
        var root = canvas.transform;
        // The manager has to exist before any button does, since the click handlers below bind to
        // this very instance.
        var manager = new GameObject(CardManager.ObjectName).AddComponent<CardManager>();
        manager.mainCamera = cam;
        manager.ManageCardButtonPrefab = CardButtonPrefabs.ManageCardButtonPrefab;
        manager.NewCardButtonPrefab = CardButtonPrefabs.NewCardButtonPrefab;
        manager.newCardSound = CardSounds.NewCard;

        // Header.
        var header = UiFactory.Panel("HeaderBar", root, Color.FromHex(0x0E1720, 0.85f), 0, border: false);
        // Across the whole width, whatever the window's shape.
        header.anchorMin = new Vector2(0, 1);
        header.anchorMax = Vector2.One;
        header.pivot = new Vector2(0.5f, 1);
        header.anchoredPosition = Vector2.Zero;
        // The anchors already span the full width, so a width of 0 here means nothing is added to
        // it. With the pivot on the top edge, the 96 units of height hang down from the top of the
        // screen.
        header.sizeDelta = new Vector2(0, 96);
        var title = UiFactory.Label("Header", header, Texts.Get("manage.title"), 44, TextAnchor.MiddleLeft, Palette.Text, bold: true);
        title.shadow = true;
        ((RectTransform)title.transform).Place(new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(600, 70), new Vector2(0f, 0.5f));
        // The right end of the header is laid out by hand, measured from the right edge with
        // right-hand pivots. The level text covers 340 to 200, the heart 186 to 150 and the lives
        // 142 to 80, so widening one of them means moving its neighbours.
        var heart = TitleScene.Icon("LivesIcon", header, CardIcons.Heart, Palette.Danger);
        heart.Place(new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(36, 36), new Vector2(1f, 0.5f));
        var lives = UiFactory.Label("LifeCountText", header, SaveInfo.getSavedLifeCount().ToString(System.Globalization.CultureInfo.InvariantCulture),
            32, TextAnchor.MiddleLeft, Palette.Text, bold: true);
        // Left-aligned just right of the heart, clear of it and of the settings button.
        ((RectTransform)lives.transform).Place(new Vector2(1f, 0.5f), new Vector2(-80, 0), new Vector2(62, 50), new Vector2(1f, 0.5f));
        manager.lifeCountText = lives;
        var level = UiFactory.Label("LevelText", header, Texts.Format("manage.level", SaveInfo.getSavedLevelCount().ToString(CultureInfo.InvariantCulture)), 26, TextAnchor.MiddleRight, Palette.Accent, bold: true);
        ((RectTransform)level.transform).Place(new Vector2(1f, 0.5f), new Vector2(-200, 0), new Vector2(140, 50), new Vector2(1f, 0.5f));

        // Tabs.
        string[] names = { "RED", "BLUE", "YELLOW" };
        for (int i = 0; i < 3; i++)
        {
            // The copy matters because the click handler keeps the variable, not its value. A for
            // loop shares one i among its passes, so a handler using i + 1 would ask for class 4
            // from every tab once the loop has ended at 3.
            int cls = i + 1;
            // The tabs sit at x = -250, 0 and 250 around the centre, and at 230 wide they leave
            // gaps of 20. The caption is left empty here because the label is fetched and restyled
            // below.
            var tab = UiFactory.Button("ClassTab" + cls, root, "", () => manager.ClassButtonFunc(cls), Palette.ForClassFill(cls), 24);
            ((RectTransform)tab.transform).Place(new Vector2(0.5f, 1f), new Vector2((i - 1) * 250, -150), new Vector2(230, 60), new Vector2(0.5f, 0.5f));
            // The button factory names its label "Text", and this lookup depends on that name. The
            // left inset of 50 given below keeps the words clear of the symbol, which covers 16 to
            // 44.
            var label = tab.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
            label.text = Texts.Get("class." + cls);
            ((RectTransform)label.transform).Stretch(50, 0, 10, 0);
            label.alignment = TextAnchor.MiddleLeft;
            var sym = TitleScene.Icon("TabSymbol", tab.transform, CardArt.ClassSymbol(cls)!, Color.white);
            sym.Place(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(28, 28), new Vector2(0f, 0.5f));
            // Written straight into the manager's array, so that array must already exist with at
            // least three places.
            manager.tabButtons[i] = tab;
        }

        // Pages.
        var pageArea = UiFactory.Group("Pages", root);
        pageArea.Stretch();
        var containers = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            int cls = i + 1;
            var page = UiFactory.Panel(names[i] + "Page", pageArea, Color.FromHex(0x1A2633, 0.9f), 18);
            page.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PageWidth, PageHeight));
            page.gameObject.GetComponent<Image>()!.borderColor = Palette.ForClass(cls).WithAlpha(0.6f);
            // Replaces the position that Place has just set, leaving only its anchor and size in
            // force. The three pages are therefore stacked on the same spot, and this method hides
            // none of them.
            page.localPosition = CardManager.ShownPagePosition;
            var counter = UiFactory.Label("PageCount", page, "", 20, TextAnchor.UpperRight, Palette.TextDim, bold: true);
            ((RectTransform)counter.transform).Stretch(0, 0, 20, 8);
            var pc = page.gameObject.AddComponent<CardPageCounter>();
            pc.label = counter;
            pc.className = names[i];

            // The object name is put together from the class word, so "RED" gives
            // "RedCardsContent". Lowercasing with the invariant culture keeps the name the same
            // whatever the language of the device.
            var content = GameObject.CreateUI(names[i].Substring(0, 1) + names[i].Substring(1).ToLowerInvariant() + "CardsContent", page);
            ((RectTransform)content.transform).Stretch(16, 20, 16, 36);
            var grid = content.AddComponent<GridLayoutGroup>();
            // With a fixed number of columns, up to MAX_CLASS_MY_CARDS cards stay in a single row,
            // and one more would start a second.
            grid.constraint = GridConstraint.FixedColumnCount;
            grid.constraintCount = Globals.MAX_CLASS_MY_CARDS;
            grid.centerHorizontally = true;
            content.AddComponent<DynamicGrid>();
            containers[i] = content;
            pc.container = content;
            manager.colorPanels[i] = page.gameObject;

            var empty = UiFactory.Label("EmptyHint", page, Texts.Get("manage.empty." + (i + 1)), 22,
                TextAnchor.MiddleCenter, Palette.TextDim);
            // Moved to the front of the child list, so the hint is drawn before the page's counter
            // and cards and lies beneath them.
            empty.transform.SetSiblingIndex(0);
            page.gameObject.AddComponent<EmptyPageHint>().Bind(content, empty);
        }
        // The order here must match the names array: place 0 is red, 1 is blue and 2 is yellow.
        manager.redCardsContent = containers[0];
        manager.blueCardsContent = containers[1];
        manager.yellowCardsContent = containers[2];

        // Bottom bar.
        var back = UiFactory.Button("BackButton", root, Texts.Get("common.back"), manager.backButtonFunction, Palette.ButtonSecondary, 26);
        ((RectTransform)back.transform).Place(new Vector2(0f, 0f), new Vector2(40, 40), new Vector2(180, 70));
        // The centre buttons keep fixed places: new card covers -370 to -130, delete -100 to 100
        // and the optional rank button 135 to 305. Without the rank button its place stays empty
        // and the others do not shift.
        var newCard = UiFactory.Button("NewCardButton", root, Texts.Get("manage.newCard"), manager.NewCardButtonFunction, Palette.Button, 26);
        ((RectTransform)newCard.transform).Place(new Vector2(0.5f, 0f), new Vector2(-250, 40), new Vector2(240, 70), new Vector2(0.5f, 0f));
        var adIcon = TitleScene.Icon("AdIcon", newCard.transform, CardIcons.Play, Palette.Accent);
        adIcon.Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(26, 26), new Vector2(0f, 0.5f));
        var delete = UiFactory.Button("DeleteCardButton", root, Texts.Get("manage.delete"), manager.DeleteCardButtonFunction, Palette.Danger, 26);
        ((RectTransform)delete.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(200, 70), new Vector2(0.5f, 0f));
        manager.newCardButton = newCard;
        manager.deleteCardButton = delete;
        if (mobile)
        {
            var rank = UiFactory.Button("RankButton", root, Texts.Get("manage.ranks"), manager.RankButtonFunc, Palette.ButtonSecondary, 24);
            ((RectTransform)rank.transform).Place(new Vector2(0.5f, 0f), new Vector2(220, 40), new Vector2(170, 70), new Vector2(0.5f, 0f));
            var trophy = TitleScene.Icon("RankIcon", rank.transform, CardIcons.Trophy, Palette.Accent);
            trophy.Place(new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(26, 26), new Vector2(0f, 0.5f));
        }
        var go = UiFactory.Button("GoButton", root, Texts.Get("manage.go"), manager.goButtonFunction, Palette.Good, 34);
        ((RectTransform)go.transform).Place(new Vector2(1f, 0f), new Vector2(-40, 40), new Vector2(220, 80));
        go.gameObject.AddComponent<LiveButton>();

        // The label starts with the idle text, and the component below receives both the manager
        // and the label it is to write to.
        var hint = UiFactory.Label("SelectHint", root, SelectionHint.Idle, 20, TextAnchor.MiddleCenter, Palette.TextDim);
        ((RectTransform)hint.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(760, 30), new Vector2(0.5f, 0.5f));
        var hints = hint.gameObject.AddComponent<SelectionHint>();
        hints.manager = manager;
        hints.label = hint;

        // Built after everything else under the root, so the panel is the last child and covers
        // the header, pages and buttons. The popup needs no such order, as it has a canvas of its
        // own.
        BuildCreatePanel(root, manager);
        BuildPopup(manager);
    }

    /// <summary>
    /// Builds the full-screen display for new cards and hands its panel and card container to the
    /// manager. Children are drawn in the order they are added, so the shade comes first, then
    /// wheel, glow and texts, with the cards on top. The panel is left active here.
    /// </summary>
    private static void BuildCreatePanel(Transform root, CardManager manager)
    {
        var panel = UiFactory.Panel("CreatePanel", root, Color.FromHex(0x05080B, 0.86f), 0, border: false);
        panel.Stretch();
        var wheelGo = GameObject.CreateUI("WheelImage", panel);
        var wheelImg = wheelGo.AddComponent<Image>();
        wheelImg.sprite = CardIcons.Sunburst;
        wheelImg.color = Palette.Accent.WithAlpha(0.55f);
        // Wheel and glow are decoration, so a tap on them goes through to the panel behind.
        wheelImg.raycastTarget = false;
        ((RectTransform)wheelGo.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(560, 560));
        wheelGo.AddComponent<RotateWheel>();
        var glowGo = GameObject.CreateUI("HighlightImage", panel);
        var glow = glowGo.AddComponent<Image>();
        glow.sprite = CardIcons.Glow;
        glow.color = Color.FromHex(0xFFF2C0, 0.9f);
        glow.raycastTarget = false;
        ((RectTransform)glowGo.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 520));
        var caption = UiFactory.Label("CreateTitle", panel, Texts.Get("manage.newCardCaption"), 48, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        caption.shadow = true;
        ((RectTransform)caption.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(800, 70), new Vector2(0.5f, 0.5f));
        var tapHint = UiFactory.Label("CreateHint", panel, Texts.Get("manage.closeCard"), 22, TextAnchor.MiddleCenter, Palette.Text);
        ((RectTransform)tapHint.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(800, 40), new Vector2(0.5f, 0.5f));
        var content = GameObject.CreateUI("NewCardsContent", panel);
        ((RectTransform)content.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 300));
        var grid = content.AddComponent<GridLayoutGroup>();
        // In a single row, n cards take 240n - 30 units: three need 690 and fit the 900 of the
        // container, while four would need 930. The cell height of 292 just fits the container's
        // 300.
        grid.cellSize = new Vector2(210, 292);
        grid.spacing = new Vector2(30, 0);
        grid.constraint = GridConstraint.FixedRowCount;
        grid.constraintCount = 1;
        grid.centerHorizontally = true;
        manager.createPanel = panel.gameObject;
        manager.newCardsContent = content;
    }

    /// <summary>
    /// Builds the confirmation popup on a separate canvas whose sorting order of 100 lifts it above
    /// the main one. Both texts start empty, and the two buttons report to the manager.
    /// </summary>
    private static void BuildPopup(CardManager manager)
    {
        var popup = Canvas.Create("PopupUI", sortingOrder: 100);
        // The shade is a sibling of the panel, not its parent or child, so it keeps covering the
        // whole screen while the panel alone is scaled by the animation.
        UiFactory.Panel("PopupShade", popup.transform, Color.FromHex(0x05080B, 0.7f), 0, border: false).Stretch();
        var panel = UiFactory.Panel("PopupPanel", popup.transform, Palette.Panel, 22);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 330));
        var text = UiFactory.Label("PopupText", panel, "", 32, TextAnchor.MiddleCenter, Palette.Text, bold: true);
        ((RectTransform)text.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(580, 70), new Vector2(0.5f, 0.5f));
        // What the question means in this collection: what the video gives, which card goes.
        var caption = UiFactory.Label(CardManager.PopupCaptionName, panel, "", 21, TextAnchor.MiddleCenter, Palette.TextDim);
        // The caption is not stored in a field of the manager. It carries the name that
        // CardManager defines, so it must keep using that constant.
        caption.wrap = true;
        ((RectTransform)caption.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(580, 100), new Vector2(0.5f, 0.5f));
        var ok = UiFactory.Button("PopupOkButton", panel, Texts.Get("common.ok"), manager.popupOkFunction, Palette.Good, 28);
        ((RectTransform)ok.transform).Place(new Vector2(0.5f, 0f), new Vector2(-130, 60), new Vector2(220, 64), new Vector2(0.5f, 0.5f));
        var cancel = UiFactory.Button("PopupCancelButton", panel, Texts.Get("common.cancel"), manager.popupCancelFunction, Palette.ButtonSecondary, 26);
        ((RectTransform)cancel.transform).Place(new Vector2(0.5f, 0f), new Vector2(130, 60), new Vector2(220, 64), new Vector2(0.5f, 0.5f));

        // The animator sits on the panel, and the empty track path below means the panel itself.
        // Opening grows it from 0.6 past full size to 1.05 and settles at 1 after 0.2 seconds.
        var animator = panel.gameObject.AddComponent<Animator>();
        var shown = new AnimationClip("PopupIn");
        shown.Track("", AnimatedProperty.LocalScale).Key(0, new Vector3(0.6f, 0.6f, 1)).Key(0.12f, new Vector3(1.05f, 1.05f, 1)).Key(0.2f, Vector3.One);
        var hidden = new AnimationClip("PopupOut");
        // Closing ends at a scale of 0.01, so the panel becomes tiny but its object stays active.
        hidden.Track("", AnimatedProperty.LocalScale).Key(0, Vector3.One).Key(0.15f, new Vector3(0.01f, 0.01f, 1));
        // One bool drives both directions: true leads from Hidden to Shown and false leads back.
        // Setting it to the value it already has changes nothing, as no transition starts from the
        // state already reached.
        animator.runtimeAnimatorController = new AnimatorController()
            .State("Hidden", hidden, isDefault: true)
            .State("Shown", shown)
            .OnBool("Hidden", CardManager.PopupAnimatorBool, true, "Shown")
            .OnBool("Shown", CardManager.PopupAnimatorBool, false, "Hidden");
        manager.PopupUI = popup;
        manager.popupPanel = panel.gameObject;
    }
}
