using System.Collections;
using DinoOrbs.Engine;
using DinoOrbs.Game.Language;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Collection;

/// <summary>
/// The title screen: prepares the profile store, signs in to the games service, loads the cloud
/// copy of the profile, catches a match that was left without a result, checks the lives and
/// opens the collection.
/// </summary>
public sealed class TitleStart : Component, IUpdatable
{
    public const string NoLivesText = "NO MORE LIVES. GET MORE LIVES WITH AD";
    public const float LoginRetrySeconds = 2f;
    public const string StartText = "START", LoadingText = "LOADING…";
    public static string ResetDetailText => Texts.Get("title.resetDetail");

    public const string NoLivesCaptionText = "A short video from our sponsor refills your lives to 5 at once. Your cards, wins and points are kept; friendly matches need no lives.";
    /// <summary>Shown under the no-lives title only.</summary>
    public GameObject? noLivesCaption;

    /// <summary>Asks before the cloud save is reset (mobile only).</summary>
    public Canvas? resetConfirmUI;
    // START was pressed and its download is still running: the button says so.
    private bool _startWaitsForDownload;

    public Text? nameText;
    public Button? startButton;
    public Canvas? abnormalConfirmUI;
    public GameObject? popupPanel;
    public Toggle? DefaultToggle;
    public bool abnormalExitCheckFlag;

    /// <summary>Label of the notice's confirm button, set per notice.</summary>
    public Text? confirmButtonLabel;
    /// <summary>Closes the no-lives notice without a video; hidden on the abandoned-match notice.</summary>
    public Button? notNowButton;
    /// <summary>The lives and name on screen, redrawn when lives change.</summary>
    public TitleProfileDisplay? profileDisplay;

    // The notice shown is the no-lives one (not the abandoned match, whose penalty must still apply).
    private bool _noLivesNoticeShown;
    // The player closed the no-lives notice or chose the video: not shown again until START.
    private bool _noLivesAnswered;
    private int _updates;

    /// <summary>The title controller of the scene that is open, if any.</summary>
    public static TitleStart? Current => World.Current?.Find<TitleStart>() is { IsDestroyed: false } t ? t : null;

    private static bool IsMobile => GameServices.CloudFeatures;

    protected override void Awake()
    {
        gameObject.World.Set(this);
        // Before anything on the title reads the profile.
        if (!SecurePrefs.KeysInstalled) SecurePrefs.InstallKeysFromDataFolder(Application.persistentDataPath);
    }

    protected override void OnDestroy()
    {
        if (gameObject.World.Find<TitleStart>() == this) gameObject.World.Set<TitleStart>(null);
    }

    protected override void Start()
    {
        var settings = GameServices.Settings;
        Globals.ScoreLeaderboard_Id = settings.ScoreLeaderboardId;
        Globals.LevelLeaderboard_Id = settings.LevelLeaderboardId;

        abnormalExitCheckFlag = false;
        _noLivesAnswered = false;
        HideNotice();
        if (startButton != null) startButton.interactable = false;

        if (IsMobile && GoogleManager.GetInstance() is { } manager)
        {
            // The manager outlives the title; a read flag from an earlier visit must not open
            // the collection without a press of start.
            manager.readDataSuccessFlag = false;
            manager.Init();
            StartCoroutine(GoogleLogInCor());
        }
    }

    public void Update()
    {
        // Once the title is on screen, what the next screens need is painted while the player looks.
        if (++_updates == 2) Prepaint.Begin();
        if (Input.GetKeyDown(KeyCode.Escape) && ResetQuestionShown) cancelResetFunction();
        else if (Input.GetKeyDown(KeyCode.Escape) && !FriendLink.ScreenOpen) Application.Quit();
        if (IsMobile)
        {
            var manager = GoogleManager.GetInstance();
            if (manager == null) return;
            // Offline, START plays on the local profile rather than waiting for a sign-in that cannot come.
            if (_startWaitsForDownload) ShowStartLoading(manager);
            else if (startButton != null && !startButton.interactable && !ResetQuestionShown && (manager.CheckLogin() || manager.signInFailed)) startButton.interactable = true;
            if (manager.readDataSuccessFlag)
            {
                AbnormalExitCheck();
                if (!NoticeShown) GoManageScene();
            }
        }
        else
        {
            AbnormalExitCheck();
            if (startButton != null && !startButton.interactable) startButton.interactable = true;
        }
        // Out of lives: say so at once, not only after a press of START.
        if (!NoticeShown && !_noLivesAnswered && LivesMayHaveChanged() && SaveInfo.getSavedLifeCount() == 0) ShowNoLivesNotice();
    }

    // Reading the lives checks their digest; an idle title reads them again only once the store changed.
    private PreferenceStore? _livesStore;
    private int _livesChanges = -1;

    private bool LivesMayHaveChanged()
    {
        var store = PlayerPrefs.Store;
        if (store == _livesStore && store.Changes == _livesChanges) return false;
        _livesStore = store;
        _livesChanges = store.Changes;
        return true;
    }

    public bool NoticeShown => abnormalConfirmUI != null && abnormalConfirmUI.enabled;

    private void AbnormalExitCheck()
    {
        if (abnormalExitCheckFlag) return;
        if (SaveInfo.getSavedPlayState() == SaveInfo.PlayStatePlaying)
        {
            if (startButton != null) startButton.interactable = false;
            if (abnormalConfirmUI != null) abnormalConfirmUI.enabled = true;
            _noLivesNoticeShown = false;
            noLivesCaption?.SetActive(false);
            ShowNotNow(false);
        }
        abnormalExitCheckFlag = true;
    }

    public IEnumerator GoogleLogInCor()
    {
        while (true)
        {
            var manager = GoogleManager.GetInstance();
            if (manager == null) yield break;
            if (manager.CheckLogin()) yield break;
            manager.Login();
            yield return new WaitForSeconds(LoginRetrySeconds);
        }
    }

    public void titleStartFunction()
    {
        _noLivesAnswered = false;
        GetComponent<LiveButton>()?.initLiveButton();
        if (!IsMobile)
        {
            GoManageScene();
            return;
        }
        var manager = GoogleManager.GetInstance();
        if (manager == null) return;
        if (!manager.CheckLogin())
        {
            // Nothing to download: the local profile is played, and the next sign-in uploads it.
            AbnormalExitCheck();
            if (!NoticeShown) GoManageScene();
            return;
        }
        if (DefaultToggle != null && DefaultToggle.isOn)
        {
            if (resetConfirmUI != null) resetConfirmUI.enabled = true;
            else manager.SaveToCloud_DefaultData();
            return;
        }
        manager.LoadFromCloud();
        _startWaitsForDownload = true;
        ShowStartLoading(manager);
    }

    /// <summary>RESET on the question: the cloud save becomes a new profile.</summary>
    public void confirmResetFunction()
    {
        if (resetConfirmUI != null) resetConfirmUI.enabled = false;
        if (DefaultToggle != null) DefaultToggle.isOn = false;
        GoogleManager.GetInstance()?.SaveToCloud_DefaultData();
    }

    /// <summary>KEEP IT on the question: nothing changes.</summary>
    public void cancelResetFunction()
    {
        if (resetConfirmUI != null) resetConfirmUI.enabled = false;
        if (DefaultToggle != null) DefaultToggle.isOn = false;
    }

    public bool ResetQuestionShown => resetConfirmUI != null && resetConfirmUI.enabled;

    // While START's download runs the button reads LOADING… and takes no second press; the
    // collection opens by itself when the profile has come.
    private void ShowStartLoading(GoogleManager manager)
    {
        if (startButton == null) return;
        bool loading = _startWaitsForDownload && manager.onLoading;
        if (!loading) _startWaitsForDownload = false;
        var label = startButton.transform.Find("Text")?.gameObject.GetComponent<Text>();
        string want = loading ? LoadingText : StartText;
        if (label != null && label.text != want) label.text = want;
        if (loading) startButton.interactable = false;
        else if (label != null && want == StartText && !startButton.interactable && !NoticeShown && (manager.CheckLogin() || manager.signInFailed))
            startButton.interactable = true;
    }

    public bool StartShowsLoading => startButton?.transform.Find("Text")?.gameObject.GetComponent<Text>()?.text == LoadingText;

    public void GoManageScene()
    {
        if (SaveInfo.getSavedLifeCount() != 0)
        {
            SceneManager.LoadScene(SceneNames.Manage);
            return;
        }
        ShowNoLivesNotice();
    }

    private void ShowNoLivesNotice()
    {
        if (startButton != null) startButton.interactable = false;
        if (abnormalConfirmUI != null) abnormalConfirmUI.enabled = true;
        _noLivesNoticeShown = true;
        ShowNotNow(true);
        noLivesCaption?.SetActive(true);
        if (popupPanel != null)
        {
            var labels = popupPanel.GetComponentsInChildren<Text>(true);
            if (labels.Count > 0) labels[0].text = NoLivesText;
            if (labels.Count > 1) labels[1].enabled = false;
            var images = ChildImages(popupPanel);
            if (images.Count > 1) images[1].enabled = false;
        }
        if (confirmButtonLabel != null) confirmButtonLabel.text = Texts.Get("title.watchAd");
    }

    public void abnormalExitConfirmFunction()
    {
        if (SaveInfo.getSavedLifeCount() >= 1)
        {
            SaveInfo.saveLifeCount(SaveInfo.getSavedLifeCount() - 1);
            SaveInfo.savePlayState(SaveInfo.PlayStateFinished);
        }
        else
        {
            var video = Globals.rewardedVideoMoreLife;
            if (video != null)
            {
                if (!Globals.OnAdRewardedMoreLifeHandlerFlag)
                {
                    video.OnAdRewarded += RewardedMoreLife;
                    Globals.OnAdRewardedMoreLifeHandlerFlag = true;
                }
                if (video.IsLoaded()) video.Show();
            }
            _noLivesAnswered = true;
            if (Application.isEditor) HandleRewardedVideoRewardedMoreLife(this, new AdReward("editor", 1));
        }
        if (startButton != null) startButton.interactable = true;
        HideNotice();
        profileDisplay?.Refresh();
    }

    /// <summary>NOT NOW on the no-lives notice: close it; START brings it back while lives are 0.</summary>
    public void notNowFunction()
    {
        _noLivesAnswered = true;
        if (startButton != null) startButton.interactable = true;
        HideNotice();
    }

    private void HideNotice()
    {
        if (abnormalConfirmUI != null) abnormalConfirmUI.enabled = false;
        _noLivesNoticeShown = false;
        noLivesCaption?.SetActive(false);
    }

    private void ShowNotNow(bool on)
    {
        if (notNowButton == null) return;
        notNowButton.gameObject.SetActive(on);
        // Side by side with the confirm button when both are shown, the confirm alone centred.
        if (confirmButtonLabel?.transform.parent is RectTransform confirm)
            confirm.anchoredPosition = new Vector2(on ? -140 : 0, confirm.anchoredPosition.Y);
    }

    /// <summary>
    /// Attached once per run while the title comes and goes: the reward goes to the title that is
    /// open now. The one rewarded-video object also pays new cards; those come while the
    /// collection is open and never refill lives.
    /// </summary>
    private static void RewardedMoreLife(object? sender, AdReward reward) => Current?.HandleRewardedVideoRewardedMoreLife(sender, reward);

    public void HandleRewardedVideoRewardedMoreLife(object? sender, AdReward reward) => rewardMoreLives();

    public void rewardMoreLives()
    {
        SaveInfo.saveLifeCount(Globals.DEFAULT_LIFE_COUNTS);
        PlayerPrefs.KeepBeforeShowing();
        // The no-lives notice may have come back while the video played; left open, its confirm
        // would take the abandoned-match branch and cost one of the new lives.
        if (_noLivesNoticeShown)
        {
            HideNotice();
            if (startButton != null) startButton.interactable = true;
        }
        _noLivesAnswered = false;
        profileDisplay?.Refresh();
    }

    // The panel's images in child order, the panel's own first.
    private static List<Image> ChildImages(GameObject panel)
    {
        var list = new List<Image>();
        if (panel.GetComponent<Image>() is { } own) list.Add(own);
        foreach (var child in panel.transform.Children)
            if (child.gameObject.GetComponent<Image>() is { } img) list.Add(img);
        return list;
    }
}
