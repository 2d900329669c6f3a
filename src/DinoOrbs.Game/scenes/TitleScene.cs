/*
 * Assembles the title screen in code: camera, backdrop, display dinos, service objects, the main
 * canvas and the modal panels. Build creates the TitleStart component first, then the widgets, and
 * near the end hands the widgets to it and connects the buttons, because the handlers live on
 * components made along the way. The private builders add the friend entry, the class row and the
 * reset question, while Icon and BuildToggle make small reusable widgets.
 * GameServices.CloudFeatures, read once at the start, decides whether sign-in, the reset question
 * and the cloud conflict notice are built.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Collection;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Settings;
using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Scenes;

/// <summary>
/// The title screen: a clearing where three display dinos appear, the logo, the start button,
/// the player's lives, and the notice for an abandoned match or no lives.
/// </summary>
public static class TitleScene
{
    /// <summary>
    /// The view runs 60.5 units along x and drops 8 in y, a tilt of about 7.5 degrees, with z
    /// unchanged.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(40, 20, 0);
    public static readonly Vector3 CameraTarget = new(100.5f, 12, 0);

    /// <summary>
    /// Each display prefab holds a delegate that makes the model, and Create is given the dino type
    /// as its enum number.
    /// </summary>
    public static readonly Prefab DisplayDino1 = new("TitleDino1", () => DinoModels.Create((int)DinoTypeEnum.DINO_TIRANO));
    public static readonly Prefab DisplayDino2 = new("TitleDino2", () => DinoModels.Create((int)DinoTypeEnum.DINO_TRICER));
    public static readonly Prefab DisplayDino3 = new("TitleDino3", () => DinoModels.Create((int)DinoTypeEnum.DINO_SPINOS));
    public static readonly Prefab CreationEffect = new("CreationEffect", TitleCreationEffect.Build);

    public static void Build()
    {
        // True on Android, but also on any platform once an online service address is configured,
        // so the branches below can run on a desktop too.
        bool mobile = GameServices.CloudFeatures;

        // The widget fields of this component are filled only at the end of Build; nothing that
        // runs on it earlier can rely on them.
        var title = new GameObject("TitleStart").AddComponent<TitleStart>();
        var cam = new GameObject(Camera.MainCameraName);
        cam.AddComponent<Camera>().backgroundColor = Color.FromHex(0x1B3347);
        cam.transform.position = CameraPosition;
        // Must follow the position, since the rotation is worked out from where the camera stands
        // at this moment.
        cam.transform.LookAt(CameraTarget);

        TitleBackdrop.Build();
        MusicCue.Add(() => GameMusic.TitleIfComposed);
        // The point handed to the dino creator lies 20 units ahead of the camera in x and 17 below
        // it.
        var lookAt = new GameObject("DinoLookAt");
        lookAt.transform.position = new Vector3(60, 3, 0);
        var creator = new GameObject("DinoCreator").AddComponent<DinoCreator>();
        creator.creationEffect = CreationEffect;
        creator.DinoObject1 = DisplayDino1;
        creator.DinoObject2 = DisplayDino2;
        creator.DinoObject3 = DisplayDino3;
        creator.LookAtObject = lookAt.transform;

        // A manager that already exists is reused, so building the title again does not add a
        // second one. AdsSetup below has no such check and gets a new object at each Build.
        if (GoogleManager.GetInstance() == null) new GameObject(GoogleManager.ObjectName).AddComponent<GoogleManager>();
        new GameObject("AdsSetup").AddComponent<AdsSetup>();

        var canvas = Canvas.Create("TitleUI");
        var root = canvas.transform;

        // The heading boxes are stacked from the top edge by hand: the logo is centred at 152, the
        // subtitle at 230 and the class row at 282. Moving or enlarging one means checking the
        // other two.
        var logo = UiFactory.Label("GameTitle", root, "DINO ORBS", 112, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        logo.shadow = true;
        ((RectTransform)logo.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -152), new Vector2(1000, 140), new Vector2(0.5f, 0.5f));
        var sub = UiFactory.Label("Subtitle", root, Texts.Get("title.subtitle"), 28, TextAnchor.MiddleCenter, Palette.Text);
        sub.shadow = true;
        ((RectTransform)sub.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -230), new Vector2(1000, 40), new Vector2(0.5f, 0.5f));
        BuildClassRule(root);

        // Profile strip.
        var strip = UiFactory.Panel("ProfileStrip", root, Color.FromHex(0x0E1720, 0.75f), 16);
        // Kept above the big title's letters, which reach into the top right.
        strip.Place(new Vector2(1f, 1f), new Vector2(-20, -14), new Vector2(330, 72), new Vector2(1f, 1f));
        // The strip holds two rows: heart, lives and level sit 12 above its middle, while the name
        // and friendly texts sit 4 above its bottom edge.
        var heart = Icon("LivesIcon", strip, CardIcons.Heart, Palette.Danger);
        heart.Place(new Vector2(0f, 0.5f), new Vector2(18, 12), new Vector2(30, 30), new Vector2(0f, 0.5f));
        var lives = UiFactory.Label("LivesText", strip, "5", 30, TextAnchor.MiddleLeft, Palette.Text, bold: true);
        ((RectTransform)lives.transform).Place(new Vector2(0f, 0.5f), new Vector2(58, 12), new Vector2(60, 36), new Vector2(0f, 0.5f));
        var level = UiFactory.Label("LevelText", strip, "", 22, TextAnchor.MiddleRight, Palette.Accent, bold: true);
        ((RectTransform)level.transform).Place(new Vector2(1f, 0.5f), new Vector2(-18, 12), new Vector2(200, 36), new Vector2(1f, 0.5f));
        var name = UiFactory.Label("NameText", strip, "", 18, TextAnchor.MiddleLeft, Palette.TextDim);
        ((RectTransform)name.transform).Place(new Vector2(0f, 0f), new Vector2(18, 4), new Vector2(180, 24), new Vector2(0f, 0f));
        var friendly = UiFactory.Label("FriendlyStripText", strip, "", 18, TextAnchor.MiddleRight, Palette.TextDim);
        ((RectTransform)friendly.transform).Place(new Vector2(1f, 0f), new Vector2(-18, 4), new Vector2(130, 24), new Vector2(1f, 0f));

        // No handler is given here; the two listeners are added at the end of Build.
        var start = UiFactory.Button("StartButton", root, Texts.Get("title.start"), null, Palette.Accent, 38);
        start.gameObject.GetComponent<Image>()!.cornerRadius = 20;
        ((RectTransform)start.transform).Place(new Vector2(0.5f, 0f), new Vector2(-175, 110), new Vector2(320, 86), new Vector2(0.5f, 0.5f));
        // Has to be on the button before the listeners are added, because initLiveButton is looked
        // up on this same object.
        start.gameObject.AddComponent<LiveButton>();
        BuildFriendEntry(root);

        var version = UiFactory.Label("VersionText", root, "v" + Application.version, 16, TextAnchor.LowerRight, Palette.TextDim);
        ((RectTransform)version.transform).Place(new Vector2(1f, 0f), new Vector2(-12, 6), new Vector2(200, 22), new Vector2(1f, 0f));

        // The account's corner, top left: well away from START, and a reset is asked about first.
        var toggle = BuildToggle(root, "DefaultToggle", Texts.Get("title.resetCloud"));
        ((RectTransform)toggle.transform).Place(new Vector2(0f, 1f), new Vector2(20, -52), new Vector2(420, 44), new Vector2(0f, 1f));
        // The toggle is made in either case, so title.DefaultToggle is set even without cloud
        // features; it is only inactive then.
        toggle.gameObject.SetActive(mobile);

        // Stays null without cloud features, and that null is passed on to the profile display,
        // which has to cope with it.
        Text? signIn = null;
        if (mobile)
        {
            signIn = UiFactory.Label("SignInText", root, "", 20, TextAnchor.MiddleLeft, Palette.TextDim);
            signIn.shadow = true;
            ((RectTransform)signIn.transform).Place(new Vector2(0f, 1f), new Vector2(24, -16), new Vector2(600, 30), new Vector2(0f, 1f));
            // Made before the link button, whose click handler is this object's SignIn; the button
            // is then handed back to it.
            var auth = new GameObject("AuthManager").AddComponent<AuthManager>();
            var link = UiFactory.Button("SignInButton", root, Texts.Get("title.link"), auth.SignIn, Palette.ButtonSecondary, 18);
            ((RectTransform)link.transform).Place(new Vector2(1f, 0f), new Vector2(-28, 28), new Vector2(200, 48), new Vector2(1f, 0f));
            auth.SignInButton = link;
        }

        var display = canvas.gameObject.AddComponent<TitleProfileDisplay>();
        display.nameLabel = name;
        display.livesLabel = lives;
        display.levelLabel = level;
        display.signInLabel = signIn;
        display.friendlyLabel = friendly;
        // Sits just under the profile strip: the strip ends 86 below the top edge (14 + 72) and
        // this label starts at 92.
        var rating = UiFactory.Label("RatingText", root, "", 20, TextAnchor.MiddleRight, Palette.Accent, bold: true);
        rating.shadow = true;
        ((RectTransform)rating.transform).Place(new Vector2(1f, 1f), new Vector2(-24, -92), new Vector2(330, 26), new Vector2(1f, 1f));
        display.ratingLabel = rating;
        // Once a run, the rating the service keeps for rated matches; a rated match asks again.
        canvas.gameObject.AddComponent<RatedStandingWatch>();

        // The notice (abandoned match, or no lives): modal over everything.
        var notice = Canvas.Create(SceneObjectNames.AbnormalConfirmUI, sortingOrder: 100);
        // Created before the panel so that it lies behind it; stretched, it dims the whole screen.
        UiFactory.Panel("NoticeShade", notice.transform, Color.FromHex(0x05080B, 0.72f), 0, border: false).Stretch();
        var panel = UiFactory.Panel("NoticePanel", notice.transform, Palette.Panel, 22);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 360));
        // The panel is first laid out as the abandoned-match notice: this title, the detail line,
        // the icon and a single centred OK.
        var noticeTitle = UiFactory.Label("NoticeTitle", panel, Texts.Get("title.unfinished"), 32, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        ((RectTransform)noticeTitle.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(660, 80), new Vector2(0.5f, 0.5f));
        // Shifted 40 to the right to clear the icon: the text box runs from -220 to 300 and the
        // icon from -312 to -248.
        var detail = UiFactory.Label("NoticeDetail", panel, Texts.Get("title.unfinishedDetail"), 24, TextAnchor.MiddleCenter, Palette.Text);
        ((RectTransform)detail.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(520, 70), new Vector2(0.5f, 0.5f));
        var broken = Icon("NoticeIcon", panel, CardIcons.BrokenHeart, Palette.Danger);
        broken.Place(new Vector2(0.5f, 0.5f), new Vector2(-280, 0), new Vector2(64, 64), new Vector2(0.5f, 0.5f));
        // Under the no-lives title (the abandoned-match notice has its own detail line).
        var noLives = UiFactory.Label("NoLivesCaption", panel, Texts.Get("title.noLivesCaption"), 22, TextAnchor.MiddleCenter, Palette.Text);
        noLives.wrap = true;
        ((RectTransform)noLives.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(620, 100), new Vector2(0.5f, 0.5f));
        // Starts hidden because its box, from -310 to 310, covers the same middle area as the
        // detail line and the icon.
        noLives.gameObject.SetActive(false);
        var confirm = UiFactory.Button("ConfirmButton", panel, Texts.Get("common.ok"), null, Palette.Button, 28);
        ((RectTransform)confirm.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(240, 64), new Vector2(0.5f, 0.5f));
        var notNow = UiFactory.Button("NotNowButton", panel, Texts.Get("common.notNow"), null, Palette.ButtonSecondary, 26);
        ((RectTransform)notNow.transform).Place(new Vector2(0.5f, 0f), new Vector2(140, 60), new Vector2(240, 64), new Vector2(0.5f, 0.5f));
        // Starts hidden. It spans 20 to 260 and the centred OK spans -120 to 120, so the two
        // overlap unless OK is moved before both are shown.
        notNow.gameObject.SetActive(false);

        // The same name label also belongs to the profile display, so two components hold it.
        title.nameText = name;
        title.startButton = start;
        title.abnormalConfirmUI = notice;
        title.popupPanel = panel.gameObject;
        title.DefaultToggle = toggle;
        // Found by the child's name: if the button's label object were called anything but "Text",
        // this would quietly become null.
        title.confirmButtonLabel = confirm.transform.Find("Text")?.gameObject.GetComponent<Text>();
        title.profileDisplay = display;
        title.notNowButton = notNow;
        title.noLivesCaption = noLives.gameObject;
        // Without cloud features resetConfirmUI is not assigned here, so code using it must first
        // know that the dialog exists.
        if (mobile) title.resetConfirmUI = BuildResetConfirm(title);
        // One press calls both handlers, with the title's registered before the LiveButton's.
        start.onClick.AddListener(title.titleStartFunction);
        start.onClick.AddListener(start.gameObject.GetComponent<LiveButton>()!.initLiveButton);
        confirm.onClick.AddListener(title.abnormalExitConfirmFunction);
        notNow.onClick.AddListener(title.notNowFunction);
        if (mobile) CloudConflictNoticeBuilder.Build();
    }

    /// <summary>Asked before the cloud save is replaced by a new profile.</summary>
    private static Canvas BuildResetConfirm(TitleStart title)
    {
        var ui = Canvas.Create("ResetConfirmUI", sortingOrder: 100);
        UiFactory.Panel("ResetShade", ui.transform, Color.FromHex(0x05080B, 0.72f), 0, border: false).Stretch();
        var panel = UiFactory.Panel("ResetPanel", ui.transform, Palette.Panel, 22);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 330));
        var head = UiFactory.Label("ResetTitle", panel, Texts.Get("title.resetTitle"), 32, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        ((RectTransform)head.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(660, 60), new Vector2(0.5f, 0.5f));
        var detail = UiFactory.Label("ResetDetail", panel, TitleStart.ResetDetailText, 22, TextAnchor.MiddleCenter, Palette.Text);
        detail.wrap = true;
        ((RectTransform)detail.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(640, 100), new Vector2(0.5f, 0.5f));
        // Both answers call back into the title. The buttons are 240 wide and centred at -140 and
        // 140, which leaves a gap of 40 between them.
        var reset = UiFactory.Button("ResetButton", panel, Texts.Get("title.resetYes"), title.confirmResetFunction, Palette.Danger.Scaled(0.85f), 26);
        ((RectTransform)reset.transform).Place(new Vector2(0.5f, 0f), new Vector2(-140, 58), new Vector2(240, 64), new Vector2(0.5f, 0.5f));
        var keep = UiFactory.Button("KeepButton", panel, Texts.Get("title.resetKeep"), title.cancelResetFunction, Palette.Button, 26);
        ((RectTransform)keep.transform).Place(new Vector2(0.5f, 0f), new Vector2(140, 58), new Vector2(240, 64), new Vector2(0.5f, 0.5f));
        // Returned fully wired but switched off; the question appears once the canvas is enabled.
        ui.enabled = false;
        return ui;
    }

    // PLAY A FRIEND beside START; it needs no lives. The last friend match's end and the friendly record sit under them.
    private static void BuildFriendEntry(Transform root)
    {
        // Built before the button, which opens it, and given the two labels afterwards.
        var screen = FriendScreenBuilder.Build(root, GameSettings.Current);
        // Mirrors START about the centre: START spans -335 to -15 and this button 15 to 335,
        // leaving 30 between them.
        var friend = UiFactory.Button("FriendButton", root, Texts.Get("title.friend"), screen.Open, Palette.ButtonSecondary, 32);
        friend.gameObject.GetComponent<Image>()!.cornerRadius = 20;
        ((RectTransform)friend.transform).Place(new Vector2(0.5f, 0f), new Vector2(175, 110), new Vector2(320, 86), new Vector2(0.5f, 0.5f));
        var record = UiFactory.Label("FriendlyRecord", root, "", 18, TextAnchor.MiddleCenter, Palette.TextDim);
        record.shadow = true;
        ((RectTransform)record.transform).Place(new Vector2(0.5f, 0f), new Vector2(175, 52), new Vector2(320, 26), new Vector2(0.5f, 0.5f));
        // Starts empty. It is placed above the two buttons, running from 160 to 192 over the
        // bottom edge, while their tops are at 153.
        var notice = UiFactory.Label("FriendNotice", root, "", 22, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        notice.shadow = true;
        ((RectTransform)notice.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 176), new Vector2(900, 32), new Vector2(0.5f, 0.5f));
        screen.friendlyRecordText = record;
        screen.noticeText = notice;
    }

    /// <summary>
    /// Shows which class beats which as a row of icon pairs, each with the "beats" text between its
    /// two icons.
    /// </summary>
    private static void BuildClassRule(Transform root)
    {
        var row = UiFactory.Panel("ClassRule", root, Color.FromHex(0x0E1720, 0.6f), 18, border: false);
        row.Place(new Vector2(0.5f, 1f), new Vector2(0, -282), new Vector2(640, 46), new Vector2(0.5f, 0.5f));
        var cycle = ClassSymbols.Cycle();
        // Pairs each entry with the next, without wrapping round. Four entries A, B, C, A would
        // give A-B, B-C and C-A, so the closing pair appears only if the array repeats its first
        // entry. One entry gives no pairs, and an empty array throws because the count is -1.
        var pairs = Enumerable.Range(0, cycle.Length - 1).Select(i => (a: cycle[i], b: cycle[i + 1])).ToArray();
        for (int i = 0; i < pairs.Length; i++)
        {
            // Gives centres of -210, 0 and 210 for three pairs. A fourth would land at 420,
            // outside the row, which reaches only 320 from its middle.
            float x = -210 + i * 210;
            // The index keeps object names distinct, and White must return a sprite for every
            // class in the cycle.
            var s1 = Icon("RuleA" + i, row, ClassSymbols.White(pairs[i].a)!, Palette.ForClass(pairs[i].a));
            s1.Place(new Vector2(0.5f, 0.5f), new Vector2(x - 52, 0), new Vector2(26, 26));
            var beats = UiFactory.Label("RuleText" + i, row, Texts.Get("rule.beats"), 20, TextAnchor.MiddleCenter, Palette.Text);
            ((RectTransform)beats.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(70, 30));
            var s2 = Icon("RuleB" + i, row, ClassSymbols.White(pairs[i].b)!, Palette.ForClass(pairs[i].b));
            s2.Place(new Vector2(0.5f, 0.5f), new Vector2(x + 52, 0), new Vector2(26, 26));
        }
    }

    /// <summary>
    /// Makes a tinted picture that ignores the pointer, so it cannot block clicks on what lies
    /// behind it. The caller has to place the returned rectangle.
    /// </summary>
    internal static RectTransform Icon(string name, Transform parent, Sprite sprite, Color tint)
    {
        var go = GameObject.CreateUI(name, parent);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = tint;
        // Fits a sprite that is not square inside its box instead of stretching it.
        img.preserveAspect = true;
        img.raycastTarget = false;
        return (RectTransform)go.transform;
    }

    /// <summary>
    /// Builds an unticked toggle whose background spans the whole row, so a click on the label
    /// counts as well as one on the box. Placing it and listening to it are left to the caller.
    /// </summary>
    internal static Toggle BuildToggle(Transform parent, string name, string label)
    {
        var go = GameObject.CreateUI(name, parent);
        var bg = go.AddComponent<Image>();
        bg.color = Color.FromHex(0x0E1720, 0.7f);
        bg.cornerRadius = 10;
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        var box = UiFactory.Panel("Box", go.transform, Palette.PanelLight, 6);
        box.Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(28, 28), new Vector2(0f, 0.5f));
        var check = UiFactory.Panel("Checkmark", box, Palette.Accent, 4, border: false);
        // An inset of 5 on each side leaves an 18 by 18 mark inside the 28 by 28 box.
        check.Stretch(5, 5, 5, 5);
        toggle.graphic = check.gameObject.GetComponent<Image>();
        // Set after the checkmark is assigned so that the mark matches the off state, and without
        // raising a change event.
        toggle.SetIsOnWithoutNotify(false);
        // The label starts at 50, 12 past the box, which ends at 38.
        var text = UiFactory.Label("Label", go.transform, label, 18, TextAnchor.MiddleLeft, Palette.Text);
        ((RectTransform)text.transform).Stretch(50, 0, 8, 0);
        return toggle;
    }
}
