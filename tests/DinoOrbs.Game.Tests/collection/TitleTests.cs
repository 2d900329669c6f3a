/*
 * Drives the title scene through a headless host and checks what its notice, START button, video
 * reward and mobile profile exchange do to the saved state. Tests go through StartTitle, which
 * saves the play state and lives before it loads the scene, then click named elements and step
 * frames until the result shows. Desktop tests can press START right after loading. Mobile tests
 * must call Mobile() before StartTitle, and those that press START first wait for the button to
 * become interactable. Expected results are read back from SaveInfo, the active scene name and the
 * texts committed to the local games service.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Collection;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Collection;

public class TitleTests : SceneTestBase
{
    /// <summary>
    /// Looked up again on each use, so after a second Load it gives the component of the new scene
    /// instead of a destroyed one. Obj throws when the object is missing.
    /// </summary>
    private TitleStart Title => Obj("TitleStart").GetComponent<TitleStart>()!;
    private bool NoticeShown => Title.NoticeShown;

    /// <summary>
    /// Saves first and loads last, because the title looks at the play state when it is entered; a
    /// state saved after Load has no effect until the next visit. Load also steps two frames, so
    /// the notice can be checked straight away.
    /// </summary>
    private void StartTitle(string playState = "FINISHED", int lives = 5)
    {
        SaveInfo.savePlayState(playState);
        SaveInfo.saveLifeCount(lives);
        Load(SceneNames.Title);
    }

    [Fact]
    public void Desktop_start_opens_the_collection()
    {
        StartTitle();
        Assert.True(Title.startButton!.interactable);
        Assert.False(NoticeShown);
        ClickOn("StartButton");
        H.Step();
        Assert.Equal(SceneNames.Manage, Scene);
    }

    /// <summary>
    /// With 3 lives the confirm leaves 2, the notice closes and START opens the collection. With 1
    /// life it leaves 0, so the notice turns into the no-lives one and START cannot leave the
    /// title.
    /// </summary>
    [Theory]
    [InlineData(3, 2, SceneNames.Manage)]
    [InlineData(1, 0, SceneNames.Title)]
    public void Desktop_abandoned_match_costs_a_life(int lives, int after, string next)
    {
        StartTitle(SaveInfo.PlayStatePlaying, lives);
        Assert.True(NoticeShown);
        ClickOn("ConfirmButton");
        Assert.Equal(after, SaveInfo.getSavedLifeCount());
        Assert.Equal(SaveInfo.PlayStateFinished, SaveInfo.getSavedPlayState());
        if (after == 0)
        {
            // The last life is gone: the title says so at once, and again on START after NOT NOW.
            AssertNoLivesNotice();
            ClickOn("NotNowButton");
            Assert.False(NoticeShown);
            Assert.Equal(0, SaveInfo.getSavedLifeCount());
        }
        // Both rows arrive here with the notice closed: the confirm closed it when lives remained,
        // NOT NOW when none did.
        Assert.False(NoticeShown);
        ClickOn("StartButton");
        H.Step();
        Assert.Equal(next, Scene);
        if (after == 0) AssertNoLivesNotice();
    }

    /// <summary>
    /// Checks the whole no-lives form of the notice, since it shares its objects with the
    /// abandoned-match form. The detail and icon are checked through the enabled flag of their
    /// components, the caption and second button through the active state of their objects.
    /// </summary>
    private void AssertNoLivesNotice()
    {
        Assert.True(NoticeShown);
        Assert.Equal(TitleStart.NoLivesText, Obj("NoticeTitle").GetComponent<Text>()!.text);
        Assert.False(Obj("NoticeDetail").GetComponent<Text>()!.enabled);
        Assert.False(Obj("NoticeIcon").GetComponent<Image>()!.enabled);
        Assert.Equal("WATCH AD", Obj("ConfirmButton").GetComponentInChildren<Text>()!.text);
        Assert.True(Obj("NotNowButton").activeInHierarchy);
        // The notice says what the video gives, under the fixed title.
        Assert.True(Obj("NoLivesCaption").activeInHierarchy);
        Assert.Contains("refills your lives to 5", Obj("NoLivesCaption").GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_corner_shows_the_project_version()
    {
        // Climbs from the test output folder to the first parent that holds the props file, so the
        // expected version comes from the build settings and needs no edit here when it changes.
        // Single() fails the test if there is no Version element or more than one.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Directory.Build.props"))) root = root.Parent!;
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(root.FullName, "Directory.Build.props"));
        string version = props.Descendants("Version").Single().Value;
        StartTitle();
        Assert.Equal("v" + version, Obj("VersionText").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Abandoned_check_runs_once_per_visit()
    {
        StartTitle();
        // Set after the title has loaded, so the five frames that follow must not raise the
        // notice; only the second Load sees the unfinished match.
        SaveInfo.savePlayState(SaveInfo.PlayStatePlaying);
        H.Step(5);
        Assert.False(NoticeShown);
        Load(SceneNames.Title);
        Assert.True(NoticeShown);
    }

    [Fact]
    public void No_lives_refill_through_a_watched_video_sets_five()
    {
        Video.Seconds = 1f;
        StartTitle(lives: 0);
        H.RunUntil(() => Video.IsLoaded(), 60);
        AssertNoLivesNotice();
        ClickOn("ConfirmButton");
        Assert.True(Video.IsShowing);
        // The life count must still be 0 while the video runs: the reward comes when its one
        // second is over, which the 1.2 seconds below allow for.
        Assert.Equal(0, SaveInfo.getSavedLifeCount());
        H.RunSeconds(1.2f);
        Assert.False(Video.IsShowing);
        Assert.Equal(Globals.DEFAULT_LIFE_COUNTS, SaveInfo.getSavedLifeCount());
        Assert.Equal("5", Obj("LivesText").GetComponent<Text>()!.text);
        ClickOn("StartButton");
        H.Step();
        Assert.Equal(SceneNames.Manage, Scene);
    }

    [Fact]
    public void Mobile_refill_closes_the_no_lives_notice_that_came_back_during_the_video()
    {
        // The notice returns every frame while the read flag is set and lives are 0; left open
        // after the reward, its confirm took the abandoned-match branch and cost a new life.
        Mobile();
        Video.Seconds = 1f;
        StartTitle(lives: 0);
        H.RunUntil(() => Title.startButton!.interactable && Video.IsLoaded(), 300);
        // The text holds lives, level, wins and points split by #, then the list of owned dinos.
        // Here that is 0 lives at level 1, which brings up the no-lives notice on the next frame.
        GoogleManager.GetInstance()!.processReadData("0#1#0#0#,2,5,8,");
        H.Step();
        AssertNoLivesNotice();
        ClickOn("ConfirmButton");
        Assert.True(Video.IsShowing);
        // One frame is enough for the notice to return behind the running video, the state that
        // the reward has to clean up.
        H.Step();
        Assert.True(NoticeShown);
        // After the reward the notice closes, and the loaded profile opens the collection with 5 lives.
        Assert.True(H.RunUntil(() => !Video.IsShowing, 120));
        Assert.True(H.RunUntil(() => Scene == SceneNames.Manage, 10), "the notice stayed over the title");
        Assert.Equal(Globals.DEFAULT_LIFE_COUNTS, SaveInfo.getSavedLifeCount());
    }

    [Fact]
    public void Closing_the_video_early_gives_no_lives_and_a_later_visit_still_gets_its_reward()
    {
        Video.Seconds = 1f;
        StartTitle(lives: 0);
        H.RunUntil(() => Video.IsLoaded(), 60);
        ClickOn("StartButton");
        ClickOn("ConfirmButton");
        ClickOn("AdCloseButton");
        Assert.False(Video.IsShowing);
        // Runs past the video's full second, so a reward that still arrived after the early close
        // would be caught by the next check.
        H.RunSeconds(1.5f);
        Assert.Equal(0, SaveInfo.getSavedLifeCount());

        // A new visit: the handler attached by the first title must reach this one.
        Load(SceneNames.Title);
        H.RunUntil(() => Video.IsLoaded(), 120);
        ClickOn("StartButton");
        ClickOn("ConfirmButton");
        H.RunSeconds(1.2f);
        // Two visits have used the same video service, and the count of one shows that the second
        // did not attach another handler, which would answer a single reward twice.
        Assert.Equal(1, Video.RewardHandlerCount);
        Assert.Equal(5, SaveInfo.getSavedLifeCount());
    }

    /// <summary>
    /// The confirm leaves -2 as it is instead of taking it to -3, and START then opens the
    /// collection, so only a count of exactly 0 holds the player on the title.
    /// </summary>
    [Fact]
    public void Negative_lives_count_as_lives_for_the_start_but_not_for_the_notice()
    {
        StartTitle(SaveInfo.PlayStatePlaying, -2);
        ClickOn("ConfirmButton");
        Assert.Equal(-2, SaveInfo.getSavedLifeCount());
        ClickOn("StartButton");
        H.Step();
        Assert.Equal(SceneNames.Manage, Scene);
    }

    [Fact]
    public void Back_key_quits_from_the_notice()
    {
        StartTitle(SaveInfo.PlayStatePlaying, 3);
        H.PressKey(KeyCode.Escape);
        Assert.True(Application.QuitRequested);
    }

    /// <summary>
    /// An attempt on entering and one about every two seconds after it make three within 4.5
    /// seconds. The next falls inside the further 2.1 seconds and succeeds, and the last 4 seconds
    /// would show two more attempts if the retries did not stop. SignInFails is set before the
    /// title loads so that the first attempt fails too.
    /// </summary>
    [Fact]
    public void Mobile_sign_in_is_retried_every_two_seconds_and_enables_start()
    {
        Mobile();
        Games.SignInFails = true;
        StartTitle();
        H.RunSeconds(4.5f);
        Assert.Equal(3, Games.SignInAttempts);
        Assert.Equal("offline", Title.profileDisplay!.signInLabel!.text);
        Games.SignInFails = false;
        H.RunSeconds(2.1f);
        Assert.True(Games.IsAuthenticated);
        Assert.True(Title.startButton!.interactable);
        int attempts = Games.SignInAttempts;
        H.RunSeconds(4);
        Assert.Equal(attempts, Games.SignInAttempts);
    }

    [Fact]
    public void Mobile_offline_start_plays_the_local_profile_and_uploads_nothing()
    {
        Mobile();
        Games.SignInFails = true;
        StartTitle(lives: 2);
        // Not kept waiting for a sign-in that cannot come.
        H.RunUntil(() => Title.startButton!.interactable, 300);
        Assert.False(Games.IsAuthenticated);
        ClickOn("StartButton");
        // Half a second gives a mistaken upload time to appear before the list of commits is
        // checked.
        H.RunSeconds(0.5f);
        Assert.Equal(SceneNames.Manage, Scene);
        Assert.Equal(2, SaveInfo.getSavedLifeCount());
        Assert.Empty(Games.CommittedTexts);
    }

    [Fact]
    public void Mobile_first_start_seeds_an_empty_slot_then_goes_on_keeping_and_uploading_the_local_profile()
    {
        Mobile();
        StartTitle();
        // Matches the saves below: 2 lives, level 5, 3 wins, 12345 points, and dino 17 added after
        // 2, 5 and 8. Each number differs from the others, so swapped fields would show.
        const string played = "2#5#3#12345#,2,5,8,17,";
        SaveInfo.saveLifeCount(2);
        SaveInfo.saveLevelCount(5);
        SaveInfo.saveWinCount(3);
        SaveInfo.savePoint(12345);
        SaveInfo.addDIno(17);
        H.RunUntil(() => Title.startButton!.interactable, 300);
        // One press: the new slot is seeded, read back and the collection opens.
        ClickOn("StartButton");
        Assert.True(H.RunUntil(() => Scene == SceneNames.Manage, 120));
        // The scene can change before the upload has ended, so the commits are read only once
        // nothing is pending. The first must be the seed and the last the local profile.
        Assert.True(H.RunUntil(() => !GoogleManager.GetInstance()!.UploadPending, 60));
        Assert.Equal(GoogleManager.DefaultProfileText, Games.CommittedTexts[0]);
        Assert.Equal(2, SaveInfo.getSavedLifeCount());
        // The local profile stays and goes up over the seeded defaults.
        Assert.Equal(played, SaveInfo.CloudProfileText());
        Assert.Equal(played, Games.CommittedTexts[^1]);
        Assert.Equal(Games.UserName, SaveInfo.getSavedPlayerName());
    }

    [Fact]
    public void The_profile_strip_shows_the_downloaded_lives_level_and_name()
    {
        Mobile();
        StartTitle();
        H.RunUntil(() => Title.startButton!.interactable, 300);
        H.Step();
        // Lives 0, level 2, wins 0 and points 40; the strip shows all but the wins.
        GoogleManager.GetInstance()!.processReadData("0#2#0#40#,2,5,8,");
        H.Step();
        var strip = Title.profileDisplay!;
        Assert.Equal(("0", "LV 2   40 PTS", Games.UserName), (strip.livesLabel!.text, strip.levelLabel!.text, strip.nameLabel!.text));
    }

    [Fact]
    public void Mobile_abandoned_match_with_one_life_ends_on_the_no_lives_notice()
    {
        Mobile();
        StartTitle(SaveInfo.PlayStatePlaying, 1);
        H.RunUntil(() => Title.startButton!.interactable, 300);
        // The downloaded profile also carries one life, so the confirm takes the count to 0 and
        // the notice must change its text instead of closing.
        GoogleManager.GetInstance()!.processReadData("1#1#0#0#,2,5,8,");
        H.Step();
        Assert.True(NoticeShown);
        ClickOn("ConfirmButton");
        H.Step();
        Assert.Equal(SceneNames.Title, Scene);
        Assert.True(NoticeShown);
        Assert.Equal(TitleStart.NoLivesText, Obj("NoticeTitle").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Mobile_reset_toggle_only_uploads_the_defaults()
    {
        Mobile();
        StartTitle(lives: 3);
        H.RunUntil(() => Title.startButton!.interactable, 300);
        ClickOn("DefaultToggle");
        ClickOn("StartButton");
        // Asked first: keeping it changes nothing.
        Assert.True(Title.ResetQuestionShown);
        ClickOn("KeepButton");
        H.RunSeconds(0.5f);
        Assert.Empty(Games.CommittedTexts);
        Assert.False(Title.DefaultToggle!.isOn);

        // KEEP switched the toggle off, so it has to be set again before START asks a second time.
        ClickOn("DefaultToggle");
        ClickOn("StartButton");
        ClickOn("ResetButton");
        H.RunSeconds(0.5f);
        Assert.Equal(SceneNames.Title, Scene);
        Assert.Equal(new[] { GoogleManager.DefaultProfileText }, Games.CommittedTexts);
        // The reset goes to the cloud slot only: one commit of the defaults, no scene change, and
        // the local 3 lives untouched.
        Assert.Equal(3, SaveInfo.getSavedLifeCount());
    }

    [Fact]
    public void Mobile_start_says_it_is_loading_and_opens_the_collection_when_the_download_is_done()
    {
        Mobile();
        StartTitle(lives: 3);
        H.RunUntil(() => Title.startButton!.interactable, 300);
        // Set once START is ready, so the delay holds back the download and not the sign-in. The
        // 30 frames stepped below end well inside the 200, while the loading state still shows.
        Games.AnswerDelayFrames = 200; // a first download that takes its time
        ClickOn("StartButton");
        H.Step(30);
        Assert.True(Title.StartShowsLoading);
        Assert.False(Title.startButton!.interactable);
        Assert.Equal(SceneNames.Title, Scene);
        Assert.True(H.RunUntil(() => Scene == SceneNames.Manage, 60 * 20), "the collection did not open after the download");
    }

    [Fact]
    public void Mobile_title_keeps_the_sign_in_line_and_the_reset_switch_clear_of_start_and_the_friends_line()
    {
        Mobile();
        StartTitle(lives: 3);
        H.RunUntil(() => Title.startButton!.interactable, 300);
        H.Step(2);
        // The rectangles are read directly below, so the layout has to be brought up to date
        // first.
        H.World.UI.Layout();
        Rect R(string name) => ((RectTransform)Obj(name).transform).ScreenRect;
        var signIn = R("SignInText");
        var toggle = R("DefaultToggle");
        foreach (var other in new[] { "StartButton", "FriendButton", "FriendlyRecord", "FriendNotice" })
        {
            Assert.False(signIn.Overlaps(R(other)), "the sign-in line covers " + other);
            Assert.False(toggle.Overlaps(R(other)), "the reset switch is on " + other);
        }
        // Measured between centres and only vertically: on a screen 720 high the two must be more
        // than 240 apart.
        float apart = MathF.Abs(toggle.center.Y - R("StartButton").center.Y);
        Assert.True(apart > H.World.ScreenHeight / 3f, "the reset switch sits by START");
    }

    [Fact]
    public void Title_brings_in_three_display_dinos()
    {
        StartTitle();
        H.RunSeconds(5.2f);
        // Counts only living root objects, so parts nested inside a model are not taken for
        // further dinos.
        var dinos = H.World.Objects.Where(o => o.name.StartsWith("Model_") && o.transform.parent == null && !o.IsDestroyed).ToList();
        Assert.Equal(3, dinos.Count);
        // The places are entries 9 to 11 of the position array, each lowered by one unit. Any dino
        // may stand on any of them, so the order of arrival does not matter.
        for (int k = 1; k <= 3; k++)
            Assert.Contains(dinos, d => Vector3.Distance(d.transform.position, Globals.positionArray[8 + k] - Vector3.UnitY) < 0.01f);
    }
}
