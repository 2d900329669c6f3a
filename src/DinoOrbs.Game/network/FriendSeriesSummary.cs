using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Network;

/// <summary>
/// Over a finished friend match: its result, the series so far ("ANN 2 – 1 BOB"), REMATCH and
/// LEAVE. It waits for the players: the next match starts once both pressed REMATCH, and LEAVE
/// ends the series for both without costing anyone anything.
/// </summary>
public sealed class FriendSeriesSummary : Component, IUpdatable
{
    public const string ObjectName = "FriendSeriesUI";
    public const string RematchButtonName = "RematchButton";
    public const string LeaveButtonName = "SeriesLeaveButton";
    public const int SortingOrder = 80;

    private FriendSession _session = null!;
    private Text _title = null!, _score = null!, _status = null!, _rating = null!;
    private Button _rematch = null!;
    private int _ratingShown = -1;

    public string Title => _title.text;
    public string Score => _score.text;
    public string StatusLine => _status.text;

    /// <summary>Builds the summary in the current scene for the match just finished; null outside one.</summary>
    public static FriendSeriesSummary? ShowFor(FriendSession session, bool? won)
    {
        var canvas = Canvas.Create(ObjectName, SortingOrder);
        var s = canvas.gameObject.AddComponent<FriendSeriesSummary>();
        s._session = session;
        var root = canvas.transform;
        UiFactory.Panel("SeriesBackdrop", root, Color.FromHex(0x000000, 0.55f), 0, border: false).Stretch();
        var box = UiFactory.Panel("SeriesBox", root, Palette.Panel);
        box.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 320), new Vector2(0.5f, 0.5f));
        s._title = MatchSummary.Line("SeriesTitle", box, 40, -20, 54, won == true ? Palette.Good : won == false ? Palette.Danger : Palette.Accent);
        s._title.text = Texts.Get(won == true ? "series.victory" : won == false ? "series.defeat" : "series.draw");
        s._title.shadow = true;
        s._score = MatchSummary.Line("SeriesScore", box, 30, -88, 44, Palette.Text);
        s._score.text = session.SeriesScore;
        s._status = MatchSummary.Line("SeriesStatus", box, 20, -138, 30, Palette.TextDim);
        // A rated match: the rating and what this match did to it, once the service has counted it.
        s._rating = MatchSummary.Line("SeriesRating", box, 20, -168, 30, Palette.Accent);
        s._rematch = UiFactory.Button(RematchButtonName, box, Texts.Get("series.rematch"), s.RematchPressed, Palette.Good.Scaled(0.8f), 28);
        ((RectTransform)s._rematch.transform).Place(new Vector2(0.5f, 0), new Vector2(-140, 26), new Vector2(240, 72), new Vector2(0.5f, 0));
        var leave = UiFactory.Button(LeaveButtonName, box, Texts.Get(session.IsRated ? "common.continue" : "series.leave"), s.LeavePressed, Palette.ButtonSecondary, 28);
        ((RectTransform)leave.transform).Place(new Vector2(0.5f, 0), new Vector2(session.IsRated ? 0 : 140, 26), new Vector2(240, 72), new Vector2(0.5f, 0));
        // A stranger met for a rated match is met once: no rematch.
        s._rematch.gameObject.SetActive(!session.IsRated);
        s.Refresh();
        return s;
    }

    private void RematchPressed()
    {
        _session.Rematch();
        Refresh();
    }

    private void LeavePressed() => _session.LeaveSeries();

    public void Update() => Refresh();

    private void Refresh()
    {
        if (_session == null || _session.IsDestroyed) return;
        string name = _session.PeerName;
        string line = _session.IsRated ? ""
            : _session.RematchAsked ? Texts.Format("session.waitingFor", name)
            : _session.FriendWantsRematch ? Texts.Format("series.wantsRematch", name)
            : Texts.Get("series.ready");
        if (_status.text != line) _status.text = line;
        // The rating line is made again only when the standing changes, not every frame.
        if (_session.IsRated && _ratingShown != Profile.RatedStanding.Version)
        {
            _ratingShown = Profile.RatedStanding.Version;
            _rating.text = Profile.RatedStanding.Line() ?? "";
        }
        _rematch.interactable = !_session.RematchAsked;
    }
}
