using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Language;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Collection;

/// <summary>Shows the player's name, lives, level, points and friendly record, and the sign-in state on the mobile platform.</summary>
public sealed class TitleProfileDisplay : Component, IUpdatable
{
    public Text? nameLabel;
    public Text? livesLabel;
    public Text? levelLabel;
    public Text? signInLabel;
    public Text? friendlyLabel;
    /// <summary>"RATING 1523 (+23)" once the player has a rating.</summary>
    public Text? ratingLabel;
    private int _ratingShown = -1;

    /// <summary>
    /// Last state shown: 0 signing in, 1 signed in, 2 offline; -1 matches none, so the first poll
    /// writes the text.
    /// </summary>
    private int _signedIn = -1;
    private int _lives = int.MinValue;

    protected override void Start()
    {
        Refresh();
        SaveInfo.PlayerNameSaved += OnNameSaved;
    }

    protected override void OnDestroy() => SaveInfo.PlayerNameSaved -= OnNameSaved;

    // Other worlds (tests side by side) save names of their own.
    private void OnNameSaved()
    {
        if (nameLabel != null && World.Current == gameObject.World) nameLabel.text = SaveInfo.getSavedPlayerName();
    }

    /// <summary>Reads the profile again (after lives change).</summary>
    public static string FriendlyText(int wins, int losses) =>
        Texts.Format("title.friendsShort", wins.ToString(CultureInfo.InvariantCulture), losses.ToString(CultureInfo.InvariantCulture));

    public void Refresh()
    {
        var c = CultureInfo.InvariantCulture;
        _lives = SaveInfo.getSavedLifeCount();
        if (nameLabel != null) nameLabel.text = SaveInfo.getSavedPlayerName();
        if (livesLabel != null) livesLabel.text = _lives.ToString(c);
        if (levelLabel != null) levelLabel.text = Texts.Format("title.levelPoints", SaveInfo.getSavedLevelCount().ToString(c), SaveInfo.getSavedPoint().ToString(c));
        if (friendlyLabel != null) friendlyLabel.text = FriendlyText(FriendlyRecord.Wins, FriendlyRecord.Losses);
    }

    // The store as last shown: a download, a refill or a penalty changes it under the strip.
    private PreferenceStore? _shownStore;
    private int _shownChanges = -1;

    public void Update()
    {
        var store = PlayerPrefs.Store;
        if (store != _shownStore || store.Changes != _shownChanges)
        {
            Refresh();
            // Reading may write a default; what was shown is the store as it is now.
            (_shownStore, _shownChanges) = (store, store.Changes);
        }
        if (ratingLabel != null && _ratingShown != RatedStanding.Version)
        {
            _ratingShown = RatedStanding.Version;
            ratingLabel.text = RatedStanding.Line() ?? "";
        }
        if (signInLabel == null || !GameServices.CloudFeatures) return;
        var manager = GoogleManager.GetInstance();
        int now = manager?.CheckLogin() == true ? 1 : manager?.signInFailed == true ? 2 : 0;
        if (now == _signedIn) return;
        _signedIn = now;
        signInLabel.text = now switch
        {
            1 => Texts.Format("title.signedIn", PlayerNames.Clean(GameServices.Games.UserName)),
            2 => Texts.Get(GameServices.OfflineReason == GameServices.IdentityUnreadable ? "title.identityUnreadable" : "title.offline"),
            _ => Texts.Get("title.signingIn"),
        };
    }
}
