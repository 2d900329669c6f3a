/*
 * Builds the screen for playing a friend and hands its live parts to a FriendScreen, which handles
 * the presses. Build copies the network settings into the screen, lays out the top row of ways to
 * play, the switch, status and intro, and calls BuildJoinPanel for the host list and keypad.
 * BuildHistory runs only when an online service is configured. The intro, the join panel and the
 * history use the same area of the panel, so the screen has to show one of them at a time.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Settings;
using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Scenes;

/// <summary>The PLAY A FRIEND screen over the title: HOST, JOIN with its heard hosts and keypad, the network switch and CANCEL.</summary>
public static class FriendScreenBuilder
{
    public static FriendScreen Build(Transform titleRoot, GameSettings settings)
    {
        var canvas = Canvas.Create("FriendUI", sortingOrder: 90);
        var screen = canvas.gameObject.AddComponent<FriendScreen>();
        screen.canvas = canvas;
        // The ports and address are copied once, here; a later change of the settings does not
        // reach a screen already built.
        screen.hostPort = settings.LanPort;
        screen.discoveryPort = settings.LanDiscoveryPort;
        screen.address = settings.LanJoinAddress;
        // Remembers the address for next time. Joining the same address again returns early, so
        // the settings are saved only when the text differs.
        screen.AddressJoined += joined =>
        {
            if (joined == settings.LanJoinAddress) return;
            settings.LanJoinAddress = joined;
            settings.Save();
        };

        UiFactory.Panel("FriendShade", canvas.transform, Color.FromHex(0x05080B, 0.72f), 0, border: false).Stretch();
        var panel = UiFactory.Panel("FriendPanel", canvas.transform, Palette.Panel, 22);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 600));

        var title = UiFactory.Label("FriendTitle", panel, Texts.Get("title.friend"), 40, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        ((RectTransform)title.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -46), new Vector2(800, 60), new Vector2(0.5f, 0.5f));

        // With an online service, a third way: a friend anywhere, met in one of its rooms.
        bool online = GameServices.OnlineUrl != null;
        // And a fourth: PLAY RANKED, a stranger of about the same rating.
        float step = online ? 210 : 300, first = online ? -315 : -150, width = online ? 196 : 260;
        // With an online service the four centres are -315, -105, 105 and 315, and a width of 196
        // leaves gaps of 14; the outer edges at 413 stay within the panel's half width of 450.
        // Without one, two buttons of 260 stand at -150 and 150.
        var host = UiFactory.Button("HostButton", panel, Texts.Get("friend.host"), screen.HostPressed, Palette.Accent, 30);
        ((RectTransform)host.transform).Place(new Vector2(0.5f, 1f), new Vector2(first, -126), new Vector2(width, 70), new Vector2(0.5f, 0.5f));
        var join = UiFactory.Button("JoinButton", panel, Texts.Get("friend.join"), screen.JoinPressed, Palette.Accent, 30);
        ((RectTransform)join.transform).Place(new Vector2(0.5f, 1f), new Vector2(first + step, -126), new Vector2(width, 70), new Vector2(0.5f, 0.5f));
        // Decided once, at build time. Without a service these two buttons do not exist and the
        // screen's history fields are not set here, so code using those fields must allow for
        // that.
        if (online)
        {
            var play = UiFactory.Button("OnlineButton", panel, Texts.Get("friend.online"), screen.OnlinePressed, Palette.Accent, 24);
            ((RectTransform)play.transform).Place(new Vector2(0.5f, 1f), new Vector2(first + 2 * step, -126), new Vector2(width, 70), new Vector2(0.5f, 0.5f));
            var ranked = UiFactory.Button("RankedButton", panel, Texts.Get("friend.ranked"), screen.RankedPressed, Palette.Accent, 24);
            ((RectTransform)ranked.transform).Place(new Vector2(0.5f, 1f), new Vector2(first + 3 * step, -126), new Vector2(width, 70), new Vector2(0.5f, 0.5f));
            BuildHistory(panel, screen);
        }

        var lan = TitleScene.BuildToggle(panel, "LanSwitch", Texts.Get("friend.lan"));
        ((RectTransform)lan.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -194), new Vector2(420, 44), new Vector2(0.5f, 0.5f));
        screen.lanSwitch = lan;

        var status = UiFactory.Label("FriendStatus", panel, "", 24, TextAnchor.MiddleCenter, Palette.Text);
        ((RectTransform)status.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -246), new Vector2(840, 40), new Vector2(0.5f, 0.5f));
        screen.statusText = status;

        // What each way does, where the join keypad or a host's status is not shown yet.
        var intro = UiFactory.Label("FriendIntro", panel, FriendScreen.IntroText(online), 22, TextAnchor.MiddleCenter, Palette.TextDim);
        // The text is several sentences long at most widths, so it wraps inside its 780-unit box,
        // which lies within the area the join panel covers.
        intro.wrap = true;
        ((RectTransform)intro.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -390), new Vector2(780, 190), new Vector2(0.5f, 0.5f));
        // The object is handed over, not the label, because the screen only shows or hides this
        // text; its wording is settled here by whether there is an online service.
        screen.introText = intro.gameObject;

        BuildJoinPanel(panel, screen);

        var you = UiFactory.Label("FriendYouText", panel, "", 18, TextAnchor.MiddleLeft, Palette.TextDim);
        ((RectTransform)you.transform).Place(new Vector2(0f, 0f), new Vector2(30, 50), new Vector2(280, 30), new Vector2(0f, 0.5f));
        // Kept to one line: the label ends 310 units from the panel's left and the cancel button
        // begins at 330, so there is little room to grow.
        you.wrap = false;
        screen.youText = you;

        var cancel = UiFactory.Button("FriendCancelButton", panel, Texts.Get("common.cancel"), screen.Cancel, Palette.ButtonSecondary, 26);
        ((RectTransform)cancel.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(240, 60), new Vector2(0.5f, 0.5f));
        return screen;
    }

    // The last rated matches, where the JOIN keypad sits when it is open.
    private static void BuildHistory(RectTransform parent, FriendScreen screen)
    {
        // The same place and size as the group in BuildJoinPanel; move or resize the two together.
        var group = UiFactory.Group("RatedHistory", parent);
        group.Place(new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(840, 240), new Vector2(0.5f, 0f));
        var heading = UiFactory.Label("RatedHistoryTitle", group, Texts.Get("friend.historyTitle"), 18, TextAnchor.UpperLeft, Palette.Accent, bold: true);
        ((RectTransform)heading.transform).Place(new Vector2(0f, 1f), new Vector2(10, 0), new Vector2(400, 24), new Vector2(0f, 1f));
        // Whole-number division: the history length should be a multiple of the rows per column,
        // or the remainder gets no column. A length of 20 with 10 rows would give two. The group
        // is 840 wide and columns start at 10 and 430, so a third, at 850, would fall outside it.
        var columns = new Text[FriendScreen.HistoryLength / FriendScreen.HistoryRows];
        for (int i = 0; i < columns.Length; i++)
        {
            columns[i] = UiFactory.Label("RatedHistory_" + i, group, "", 14, TextAnchor.UpperLeft, Palette.Text);
            ((RectTransform)columns[i].transform).Place(new Vector2(0f, 1f), new Vector2(10 + i * 420, -28), new Vector2(410, 210), new Vector2(0f, 1f));
        }
        screen.historyPanel = group.gameObject;
        screen.historyColumns = columns;
        // Starts hidden because it shares its area with the intro and the keypad.
        group.gameObject.SetActive(false);
    }

    /// <summary>
    /// The left side lists heard hosts and the right side holds the address field, the keypad and
    /// the connect button. Both sides are only wired here; what a press does to the address is up
    /// to FriendScreen.
    /// </summary>
    private static void BuildJoinPanel(RectTransform parent, FriendScreen screen)
    {
        var join = UiFactory.Group("JoinPanel", parent);
        join.Place(new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(840, 240), new Vector2(0.5f, 0f));
        screen.joinPanel = join.gameObject;

        // The hosts heard: the player picks one; none is joined by itself.
        var buttons = new Button[FriendScreen.MaxListedHosts];
        // Buttons are made up front for the longest list and reused, so hosts coming and going
        // need no new objects. Rows are 56 apart and 48 high: the fourth ends at 226 of the
        // group's 240, and a fifth would run over.
        for (int i = 0; i < buttons.Length; i++)
        {
            // A copy for the handler. The loop variable is shared by all the lambdas, so using i
            // directly would make whichever button is pressed pass the final count.
            int index = i;
            var b = UiFactory.Button("HeardHost_" + i, join, "", () => screen.PickHeard(index), Palette.Button, 18);
            ((RectTransform)b.transform).Place(new Vector2(0f, 1f), new Vector2(10, -10 - i * 56), new Vector2(380, 48), new Vector2(0f, 1f));
            // Hidden, with an empty caption, until there is a host to show in this row.
            b.gameObject.SetActive(false);
            buttons[i] = b;
        }
        screen.hostButtons = buttons;

        var field = UiFactory.Panel("AddressField", join, Palette.PanelLight, 10);
        field.Place(new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(420, 52), new Vector2(1f, 1f));
        var text = UiFactory.Label("AddressText", field, "", 26, TextAnchor.MiddleCenter, Palette.Text, bold: true);
        ((RectTransform)text.transform).Stretch();
        screen.addressText = text;

        // The order of the characters is the layout, six to a row: 1 to 6 above, then 7, 8, 9,
        // dot, 0 and colon. The colon lets a port be typed after the address.
        string keys = "123456789.0:";
        for (int i = 0; i < keys.Length; i++)
        {
            // Declared inside the loop, so each key's handler keeps its own character.
            char c = keys[i];
            // Dot and colon are spelled out in the object name only; the caption and the typed
            // character stay as they are. i % 6 picks the column and i / 6 the row: for i = 7, the
            // 8, that is column 1 of the second row, at -346 and -124.
            var k = UiFactory.Button("Key_" + (c == '.' ? "Dot" : c == ':' ? "Colon" : c.ToString()), join, c.ToString(), () => screen.Type(c), Palette.ButtonSecondary, 22);
            ((RectTransform)k.transform).Place(new Vector2(1f, 1f), new Vector2(-122 - (5 - i % 6) * 56, -72 - (i / 6) * 52), new Vector2(50, 46), new Vector2(1f, 1f));
        }
        // Deleting goes through Type as a backspace character, so Type must treat '\b' as a
        // command and not as text. The height of 98 spans both key rows: 46 plus the row step of
        // 52.
        var back = UiFactory.Button("Key_Back", join, Texts.Get("friend.del"), () => screen.Type('\b'), Palette.ButtonSecondary, 16);
        ((RectTransform)back.transform).Place(new Vector2(1f, 1f), new Vector2(-10 - 56, -72), new Vector2(50, 98), new Vector2(1f, 1f));
        var clear = UiFactory.Button("Key_Clear", join, "C", screen.Clear, Palette.ButtonSecondary, 22);
        ((RectTransform)clear.transform).Place(new Vector2(1f, 1f), new Vector2(-10, -72), new Vector2(50, 98), new Vector2(1f, 1f));
        var connect = UiFactory.Button("ConnectButton", join, Texts.Get("friend.connect"), screen.Connect, Palette.Accent, 24);
        ((RectTransform)connect.transform).Place(new Vector2(1f, 1f), new Vector2(-10, -184), new Vector2(420, 50), new Vector2(1f, 1f));
    }
}
