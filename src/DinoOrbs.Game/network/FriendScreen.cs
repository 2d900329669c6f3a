using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Lan;
using DinoOrbs.Game.Wire;
using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Network;

/// <summary>
/// PLAY A FRIEND on the title: HOST waits for a friend and shows where; JOIN lists the hosts it
/// hears and takes an address typed on its keypad. Nothing connects until the player picks, and
/// CANCEL always stops whatever is going on. Everything stays on this machine unless the player
/// turns on the network switch.
/// </summary>
public sealed class FriendScreen : Component, ILateUpdatable, IUpdatable
{
    public const int MaxListedHosts = 4;
    public const int MaxAddressLength = 40;

    public Canvas? canvas;
    public Text? statusText;
    public Text? addressText;
    public Toggle? lanSwitch;
    public GameObject? joinPanel;
    /// <summary>Says what HOST, JOIN (and PLAY ONLINE) do until one of them is chosen.</summary>
    public GameObject? introText;

    public static string IntroText(bool online) =>
        Texts.Get("friend.intro.host") + "\n" + Texts.Get("friend.intro.join") + "\n"
        + (online ? Texts.Get("friend.intro.online") + "\n" : "")
        + Texts.Get("friend.intro.cost");
    public Button[] hostButtons = Array.Empty<Button>();
    public Text? friendlyRecordText;
    public Text? noticeText;
    /// <summary>The name the friend will see.</summary>
    public Text? youText;
    /// <summary>The last rated matches, in columns of <see cref="HistoryRows"/> lines.</summary>
    public GameObject? historyPanel;
    public Text[] historyColumns = Array.Empty<Text>();
    public const int HistoryRows = 10;
    public const int HistoryLength = 20;
    private int _historyShown = -1;

    public int hostPort = LanEndPoint.GamePort;
    public int discoveryPort = LanEndPoint.DiscoveryPort;
    public string address = "127.0.0.1:" + LanEndPoint.GamePort;

    private FriendSession? _session;
    private NetworkDiscovery? _discovery;
    private readonly List<string> _heard = new();

    public bool IsOpen => canvas is { enabled: true };
    public FriendSession? Session => _session;
    public IReadOnlyList<string> HeardHosts => _heard;

    protected override void Start()
    {
        if (canvas != null) canvas.enabled = false;
        if (joinPanel != null) joinPanel.SetActive(false);
        if (friendlyRecordText != null)
            friendlyRecordText.text = Texts.Format("friend.record", FriendlyRecord.Wins.ToString(CultureInfo.InvariantCulture), FriendlyRecord.Losses.ToString(CultureInfo.InvariantCulture));
        if (noticeText != null)
        {
            noticeText.text = FriendSession.LastNotice ?? "";
            FriendSession.LastNotice = null;
        }
        ShowAddress();
    }

    protected override void OnDestroy()
    {
        StopDiscovery();
        FriendLink.ScreenOpen = false;
    }

    public void Open()
    {
        if (canvas != null) canvas.enabled = true;
        if (joinPanel != null) joinPanel.SetActive(false);
        FriendLink.ScreenOpen = true;
        SetStatus("");
        if (youText != null) youText.text = Texts.Format("friend.you", SaveInfo.getSavedPlayerName());
        ShowHistory(true);
        if (GameServices.OnlineUrl != null && GameServices.Online is { Account: not null } online) RatedStandingFetch.Refresh(online);
    }

    /// <summary>CANCEL: whatever was going on stops, and the screen closes.</summary>
    public void Cancel()
    {
        EndSession();
        StopDiscovery();
        if (joinPanel != null) joinPanel.SetActive(false);
        if (canvas != null) canvas.enabled = false;
    }

    // Cleared after every Update of the frame, so the back key that closed this screen does not also quit the title.
    public void LateUpdate() => FriendLink.ScreenOpen = IsOpen;

    private bool OnTheNetwork => lanSwitch is { isOn: true };

    public void HostPressed()
    {
        EndSession();
        StopDiscovery();
        if (joinPanel != null) joinPanel.SetActive(false);
        string bind = "127.0.0.1", announceTo = "127.0.0.1";
        if (OnTheNetwork)
        {
            if (LanAddress.Find() is not { } lan)
            {
                SetStatus(Texts.Get("friend.noLan"));
            }
            else
            {
                bind = lan.Address.ToString();
                announceTo = lan.Broadcast.ToString();
            }
        }
        _session = FriendSession.Create();
        _session.series = true; // a person at the screen chooses REMATCH or LEAVE
        if (!_session.Host(hostPort, bind))
        {
            SetStatus(FriendSession.LastNotice ?? Texts.Get("friend.cannotHost"));
            _session = null;
            return;
        }
        // Announced only while this screen is open: the discovery object goes with it.
        _discovery = gameObject.AddComponent<NetworkDiscovery>();
        _discovery.listenAddress = bind;
        _discovery.broadcastAddress = announceTo;
        _discovery.broadcastPort = discoveryPort;
        _discovery.broadcastData = PlayerNames.CleanOr(SaveInfo.getSavedPlayerName(), "FRIEND");
        _discovery.StartAsServer(_session.ListenPort);
    }

    public void JoinPressed()
    {
        EndSession();
        StopDiscovery();
        if (joinPanel != null) joinPanel.SetActive(true);
        ShowHistory(false);
        _heard.Clear();
        _discovery = gameObject.AddComponent<NetworkDiscovery>();
        // On the network JOIN listens on the local network's broadcast address, where hosts announce
        // themselves; never every interface.
        _discovery.listenAddress = OnTheNetwork && LanAddress.Find() is { } lan ? lan.Broadcast.ToString() : "127.0.0.1";
        _discovery.broadcastPort = discoveryPort;
        SetStatus(_discovery.StartAsClient() ? Texts.Get("friend.looking") : Texts.Get("friend.typeAddress"));
        ShowAddress();
    }

    /// <summary>PLAY ONLINE: a friend met in a room of the online service, played through its relay.</summary>
    public void OnlinePressed()
    {
        EndSession();
        StopDiscovery();
        if (joinPanel != null) joinPanel.SetActive(false);
        if (GameServices.Online is not { } online)
        {
            SetStatus(Texts.Get("friend.noService"));
            return;
        }
        _session = FriendSession.Create();
        _session.series = true; // a person at the screen chooses REMATCH or LEAVE
        _session.PlayOnline(online, RoomMatchManager.GameVersion);
    }

    /// <summary>PLAY RANKED: a stranger of about the same rating, met in the online service's queue; the result counts for the rating.</summary>
    public void RankedPressed()
    {
        EndSession();
        StopDiscovery();
        if (joinPanel != null) joinPanel.SetActive(false);
        ShowHistory(true);
        if (GameServices.Online is not { } online)
        {
            SetStatus(Texts.Get("friend.noService"));
            return;
        }
        _session = FriendSession.Create();
        _session.PlayRated(online);
    }

    /// <summary>The history lines as shown, newest first (tests).</summary>
    public IEnumerable<string> HistoryLines => historyColumns.SelectMany(c => c.text.Split('\n', StringSplitOptions.RemoveEmptyEntries));

    private void ShowHistory(bool shown)
    {
        if (historyPanel != null) historyPanel.SetActive(shown && GameServices.OnlineUrl != null);
        _historyShown = -1;
    }

    private void RefreshHistory()
    {
        if (_historyShown == RatedStanding.Version || historyColumns.Length == 0) return;
        _historyShown = RatedStanding.Version;
        var lines = RatedStanding.Last.Take(HistoryLength).Select(RatedStanding.Describe).ToList();
        if (lines.Count == 0) lines.Add(RatedStanding.Known ? "no rated match yet: PLAY RANKED meets a stranger" : "");
        for (int i = 0; i < historyColumns.Length; i++)
            historyColumns[i].text = string.Join("\n", lines.Skip(i * HistoryRows).Take(HistoryRows));
    }

    /// <summary>A host the player picked from the list.</summary>
    public void PickHeard(int index)
    {
        if (index < 0 || index >= _heard.Count) return;
        address = _heard[index];
        ShowAddress();
        Connect();
    }

    public void Connect()
    {
        if (!LanEndPoint.TryParse(address, hostPort, out _))
        {
            SetStatus(Texts.Format("friend.badAddress", address, "127.0.0.1:" + LanEndPoint.GamePort));
            return;
        }
        EndSession();
        _session = FriendSession.Create();
        _session.series = true; // a person at the screen chooses REMATCH or LEAVE
        _session.joinRetryMs = 5000;
        _session.Join(address);
        AddressJoined?.Invoke(address);
    }

    /// <summary>JOIN went to this address: the screen's owner keeps it for next time.</summary>
    public event Action<string>? AddressJoined;

    /// <summary>One key of the address keypad: a digit, '.', ':' or backspace ('\b').</summary>
    public void Type(char c)
    {
        if (c == '\b')
        {
            if (address.Length > 0) address = address[..^1];
        }
        else if ((char.IsAsciiDigit(c) || c is '.' or ':') && address.Length < MaxAddressLength) address += c;
        ShowAddress();
    }

    public void Clear()
    {
        address = "";
        ShowAddress();
    }

    public void Update()
    {
        if (!IsOpen) return;
        bool idle = joinPanel is not { activeSelf: true } && _session == null;
        if (introText != null && introText.activeSelf != idle) introText.SetActive(idle);
        if (Input.GetKeyDown(KeyCode.Escape)) { Cancel(); return; }
        if (joinPanel is { activeSelf: true })
        {
            // Typed or pasted text where the window gives it; digit keys alone where it does not (scripts).
            string typed = Input.inputString;
            if (typed.Length > 0)
                foreach (char c in typed) Type(c);
            else
                for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++)
                    if (Input.GetKeyDown(k)) Type((char)('0' + (k - KeyCode.Alpha0)));
            if (Input.GetKeyDown(KeyCode.Backspace)) Type('\b');
            if (Input.GetKeyDown(KeyCode.Return)) Connect();
        }
        if (_discovery is { isClient: true }) RefreshHeard();
        if (historyPanel is { activeSelf: true }) RefreshHistory();
        if (_session != null)
        {
            SetStatus(_session.State == FriendSession.Phase.Closed ? FriendSession.LastNotice ?? "" : _session.Status);
            if (_session.State == FriendSession.Phase.Closed) _session = null;
        }
    }

    private void RefreshHeard()
    {
        var now = _discovery!.AnsweringHosts.Where(_discovery.broadcastsReceived.ContainsKey).Take(MaxListedHosts).ToList();
        if (!now.SequenceEqual(_heard))
        {
            _heard.Clear();
            _heard.AddRange(now);
        }
        for (int i = 0; i < hostButtons.Length; i++)
        {
            var b = hostButtons[i];
            bool shown = i < _heard.Count;
            b.gameObject.SetActive(shown);
            if (!shown) continue;
            var label = b.gameObject.GetComponentInChildren<Text>(true);
            if (label != null) label.text = $"{PlayerNames.CleanOr(_discovery.broadcastsReceived[_heard[i]], "FRIEND")}  {_heard[i]}";
        }
    }

    private void EndSession()
    {
        if (_session != null && _session.State != FriendSession.Phase.Closed) _session.Cancel();
        _session = null;
    }

    private void StopDiscovery()
    {
        if (_discovery == null) return;
        _discovery.StopBroadcast();
        Destroy(_discovery);
        _discovery = null;
        foreach (var b in hostButtons) b.gameObject.SetActive(false);
    }

    private void ShowAddress()
    {
        if (addressText != null) addressText.text = address.Length > 0 ? address : " ";
    }

    private void SetStatus(string text)
    {
        if (statusText != null) statusText.text = text;
    }
}
