/*
 * Tests the sync between the local profile and the account's cloud slot, through GoogleManager and
 * a games service that keeps slots in files. The profile travels as one text,
 * lives#level#wins#points#cards. What this computer last knew of the slot is remembered, and
 * comparing it with both sides decides a download: if one side changed, that side wins, and if
 * both did, the player is asked and uploads are held. Service calls finish in later frames, so the
 * tests step the host until a flag such as readDataSuccessFlag or UploadPending settles.
 */
using System.Text;
using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Collection;
using DinoOrbs.Game.Autoplay;
using DinoOrbs.Game.Collection;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Local;

namespace DinoOrbs.Game.Tests.Services;

public class CloudSaveTests : SceneTestBase
{
    /// <summary>
    /// Login just starts the sign-in, whose result arrives in a later frame, so the helper steps
    /// until CheckLogin is true before handing the manager out.
    /// </summary>
    private GoogleManager SignedInManager()
    {
        Mobile();
        var m = new GameObject(GoogleManager.ObjectName).AddComponent<GoogleManager>();
        m.Init();
        m.Login();
        Assert.True(H.RunUntil(() => m.CheckLogin(), 60));
        return m;
    }

    /// <summary>
    /// Reads the slot's file past the service, so it shows what was committed and not what is
    /// queued. The "data" field is the Base64 form of the UTF-8 profile text.
    /// </summary>
    private string SlotText()
    {
        var slot = Games.SlotPath(GoogleManager.SlotName(Games.PlayerId))!;
        var bytes = Convert.FromBase64String(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(slot))!["data"]!.GetValue<string>());
        return Encoding.UTF8.GetString(bytes);
    }

    [Fact]
    public void Profile_goes_up_as_text_and_comes_back_down_into_the_profile()
    {
        var m = SignedInManager();
        SaveInfo.saveLifeCount(3);
        SaveInfo.saveLevelCount(2);
        SaveInfo.saveWinCount(4);
        SaveInfo.savePoint(120);
        SaveInfo.saveDinoCards(",2,5,8,17,");
        FriendlyRecord.Set(6, 2); // stays on this computer: the cloud text keeps its five fields
        SaveInfo.SyncPlayerPrefToGoogleData();
        H.Step(10);
        Assert.Equal("3#2#4#120#,2,5,8,17,", SlotText());
        // The same sync call reports points and level to the leaderboards, here 120 and 2.
        Assert.Equal(120, Games.GetLeaderboard(Globals.ScoreLeaderboard_Id).Single().Score);
        Assert.Equal(2, Games.GetLeaderboard(Globals.LevelLeaderboard_Id).Single().Score);

        // Another computer of the same account: a profile that never knew the slot takes it.
        PlayerPrefs.Store = new PreferenceStore();
        // The new store has also lost the memory of the slot. With no progress of its own the
        // profile takes the download without a question, and the player name comes from the
        // account.
        SaveInfo.saveLifeCount(1);
        SaveInfo.saveDinoCards(",");
        m.LoadFromCloud();
        Assert.True(H.RunUntil(() => m.readDataSuccessFlag, 60));
        Assert.Equal("3#2#4#120#,2,5,8,17,", SaveInfo.CloudProfileText());
        Assert.Equal(Games.UserName, SaveInfo.getSavedPlayerName());
    }

    [Theory]
    [InlineData("5#1#0#0")]
    [InlineData("5#1#0#0#,2,#x")]
    [InlineData("3#two#4#120#,2,")]
    [InlineData("3#2#4#99999999999#,2,")]
    [InlineData("")]
    public void Malformed_downloads_store_nothing(string text)
    {
        var m = SignedInManager();
        SaveInfo.saveLifeCount(4);
        SaveInfo.savePlayerName("KEEP");
        // A text is taken whole or not at all. In "3#two#4#120#,2," the lives could be read, yet
        // they stay at 4; 99999999999 is refused because it does not fit an int.
        m.processReadData(text);
        Assert.False(m.readDataSuccessFlag);
        Assert.Equal("4#1#0#0#,2,5,8,", SaveInfo.CloudProfileText());
        Assert.Equal("KEEP", SaveInfo.getSavedPlayerName());
    }

    [Fact]
    public void Two_uploads_in_one_frame_both_reach_the_slot_latest_last()
    {
        var m = SignedInManager();
        // The first upload starts at once. While it runs, one text waits, so the third call
        // replaces the second and "2#1#0#0#," does not reach the slot. No progress is lost by
        // that, since each text is a whole profile.
        m.SaveToCloud("1#1#0#0#,");
        m.SaveToCloud("2#1#0#0#,");
        m.SaveToCloud("3#1#0#0#,");
        Assert.Equal("3#1#0#0#,", m.QueuedUpload);
        H.Step(20);
        Assert.Equal(new[] { "1#1#0#0#,", "3#1#0#0#," }, Games.CommittedTexts);
        Assert.Equal("3#1#0#0#,", SlotText());
        Assert.False(m.onSaving);
    }

    // Another device of the same account writes the slot, through the service as a device does.
    private void OtherDeviceUploads(string text)
    {
        // Opening and committing each answer through a callback, and the commit needs the opened
        // slot, so the helper waits twice. It goes round the manager, so this computer's memory of
        // the slot stays as it was and the new text looks like another device's.
        GamesServiceSlot? opened = null;
        Games.OpenSlot(GoogleManager.SlotName(Games.PlayerId), GamesServiceDataSource.ReadCacheOrNetwork,
            GamesServiceConflictStrategy.UseLongestPlaytime, (_, slot) => opened = slot);
        Assert.True(H.RunUntil(() => opened != null, 60));
        bool done = false;
        Games.CommitSlot(opened!, new GamesServiceSlotUpdate("other device", TimeSpan.FromHours(1)), Encoding.UTF8.GetBytes(text), (_, _) => done = true);
        Assert.True(H.RunUntil(() => done, 60));
    }

    /// <summary>
    /// A download may decide to send the local profile up, so this waits for that upload as well.
    /// In a conflict the success flag stays false and the wait would run out, which is why the
    /// conflict tests call LoadFromCloud themselves.
    /// </summary>
    private void Download(GoogleManager m)
    {
        m.LoadFromCloud();
        Assert.True(H.RunUntil(() => m.readDataSuccessFlag && !m.UploadPending, 120));
    }

    /// <summary>
    /// Brings the local profile, the slot and the memory of the slot to one text, the agreed state
    /// that later changes are measured against. SetLocal alone would not do, because it is the
    /// upload that makes the text known.
    /// </summary>
    private void Synced(GoogleManager m, string text)
    {
        SetLocal(text);
        m.SaveToCloud(text);
        Assert.True(H.RunUntil(() => !m.UploadPending, 60));
        Assert.Equal(text, SlotText());
    }

    /// <summary>
    /// Takes the fields in the order of the cloud text and stores them without uploading. The cards
    /// can stay one field because they are separated by commas, not by '#'.
    /// </summary>
    private static void SetLocal(string text)
    {
        var f = text.Split('#');
        SaveInfo.saveLifeCount(int.Parse(f[0]));
        SaveInfo.saveLevelCount(int.Parse(f[1]));
        SaveInfo.saveWinCount(int.Parse(f[2]));
        SaveInfo.savePoint(int.Parse(f[3]));
        SaveInfo.saveDinoCards(f[4]);
    }

    [Fact]
    public void A_download_older_than_the_local_profile_never_rolls_it_back()
    {
        // Match two was uploaded; match three's upload never finished before the game quit.
        var m = SignedInManager();
        Synced(m, "3#1#2#20#,2,5,8,");
        // Only the local side moves away from the agreed text. The slot still holds what this
        // computer knows, so the profile stays and goes up, although it has fewer lives than the
        // slot's.
        SetLocal("2#1#1#40#,2,5,8,17,");
        Download(m);
        Assert.Equal("2#1#1#40#,2,5,8,17,", SaveInfo.CloudProfileText());
        Assert.Equal("2#1#1#40#,2,5,8,17,", SlotText());
    }

    [Fact]
    public void A_second_devices_newer_upload_still_arrives()
    {
        var m = SignedInManager();
        Synced(m, "3#1#2#20#,2,5,8,");
        // The opposite case: only the slot changed, so its text is taken whole.
        OtherDeviceUploads("4#2#0#90#,2,5,8,30,");
        Download(m);
        Assert.Equal("4#2#0#90#,2,5,8,30,", SaveInfo.CloudProfileText());
        // That copy is now what this profile knows of the slot: a later local change goes up.
        SetLocal("3#2#1#100#,2,5,8,30,");
        Download(m);
        Assert.Equal("3#2#1#100#,2,5,8,30,", SlotText());
    }

    [Fact]
    public void When_both_changed_the_local_profile_stays_and_the_cloud_copy_is_kept_aside()
    {
        var m = SignedInManager();
        Synced(m, "3#1#2#20#,2,5,8,");
        SetLocal("2#1#3#30#,2,5,8,");
        OtherDeviceUploads("5#3#0#70#,2,5,8,");
        m.LoadFromCloud();
        Assert.True(H.RunUntil(() => m.PendingConflict != null, 120));
        // A conflict does not count as a finished read, so the flag stays false and the profile is
        // untouched. The cloud copy is already in the backups folder before anyone decides.
        Assert.False(m.readDataSuccessFlag);
        Assert.Equal("2#1#3#30#,2,5,8,", SaveInfo.CloudProfileText());
        string copy = Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "backups"), "cloud-*.json"));
        Assert.Contains(Debug.Recent, l => l.Contains("both changed") && l.Contains(copy));
        Assert.True(m.UploadsHeld);
        // A match result would upload: nothing goes over the other device's copy.
        SaveInfo.SyncPlayerPrefToGoogleData();
        H.Step(20);
        Assert.Equal("5#3#0#70#,2,5,8,", SlotText());
        // The kept copy is an export: importing it takes the cloud's values.
        Assert.Null(ProfileTransfer.Import(copy));
        Assert.Equal("5#3#0#70#,2,5,8,", SaveInfo.CloudProfileText());
    }

    /// <summary>
    /// Both differ from the text that TitleWithConflict syncs first, which is what makes a
    /// conflict. The card counts differ too, four against three, so the notice's rows can tell the
    /// sides apart.
    /// </summary>
    private const string ConflictLocal = "2#1#3#30#,2,5,8,17,", ConflictCloud = "5#3#0#70#,2,5,8,";

    // The title, signed in, with this profile and another device's upload both changed since they agreed.
    private (GoogleManager, CloudConflictNotice) TitleWithConflict()
    {
        Mobile();
        Load(SceneNames.Title);
        var m = GoogleManager.GetInstance()!;
        // The title starts the sign-in by itself here; uploads need it, so the agreed state can be
        // set up only afterwards.
        Assert.True(H.RunUntil(() => m.CheckLogin(), 300));
        Synced(m, "3#1#2#20#,2,5,8,");
        SetLocal(ConflictLocal);
        OtherDeviceUploads(ConflictCloud);
        // The conflict so far exists just in the data. It is found when the title downloads, so a
        // caller has to start that and wait for Shown.
        return (m, Obj(CloudConflictNotice.CanvasName).GetComponent<CloudConflictNotice>()!);
    }

    [Fact]
    public void The_autoplay_bot_keeps_this_computers_profile()
    {
        var (m, notice) = TitleWithConflict();
        MatchStats.Reset(); // the bot stops once its match count is reached
        // Created after the conflict is in place, because the bot works the title on its own once
        // frames run; the test itself clicks nothing.
        var bot = new AutoplayBot(H.Host, 1);
        Assert.True(H.RunUntil(() => notice.Shown, 300), "no conflict notice");
        Assert.True(H.RunUntil(() => Scene == SceneNames.Manage && !m.UploadPending, 300));
        // The bot's choice has to reach the slot as well, replacing the other device's text.
        Assert.Equal(ConflictLocal, SlotText());
        bot.Enabled = false;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_conflict_on_the_title_waits_for_the_players_word_and_does_not_come_back(bool keepLocal)
    {
        var (m, notice) = TitleWithConflict();
        ClickOn("StartButton");
        Assert.True(H.RunUntil(() => notice.Shown, 120), "no conflict notice");
        // Level, wins, points, lives and cards of both, side by side.
        Assert.Equal(new[] { "1", "3", "30", "2", "4" }, notice.localRows.Select(t => t.text));
        Assert.Equal(new[] { "3", "0", "70", "5", "3" }, notice.cloudRows.Select(t => t.text));
        // A second of play without an answer must neither leave the title nor touch the slot.
        H.RunSeconds(1);
        Assert.Equal(SceneNames.Title, Scene);
        Assert.Equal(ConflictCloud, SlotText());

        ClickOn(keepLocal ? CloudConflictNotice.KeepLocalButtonName : CloudConflictNotice.TakeCloudButtonName);
        Assert.True(H.RunUntil(() => Scene == SceneNames.Manage && !m.UploadPending, 120));
        string chosen = keepLocal ? ConflictLocal : ConflictCloud;
        Assert.Equal(chosen, SaveInfo.CloudProfileText());
        Assert.Equal(chosen, SlotText());
        var backups = Path.Combine(DataDir, "backups");
        Assert.Single(Directory.GetFiles(backups, "cloud-*.json"));
        string[] localCopies = Directory.GetFiles(backups, "local-*.json");
        // The cloud copy is set aside whichever button is pressed. The local profile is given up
        // just when the cloud is taken, so a local copy is written in that case alone.
        Assert.Equal(keepLocal ? 0 : 1, localCopies.Length);

        // The next start finds both in step: no question, straight on.
        Load(SceneNames.Title);
        Assert.True(H.RunUntil(() => Obj("StartButton").GetComponent<Button>()!.interactable, 300));
        ClickOn("StartButton");
        // Ends on either outcome, so a conflict that came back fails at the scene check below
        // instead of using up the wait.
        Assert.True(H.RunUntil(() => Scene == SceneNames.Manage || m.PendingConflict != null, 120));
        Assert.Equal(SceneNames.Manage, Scene);
        Assert.Equal(chosen, SaveInfo.CloudProfileText());
        // The profile this computer gave up is an export that brings it back.
        if (!keepLocal)
        {
            // Import returns null when it succeeded, hence Assert.Null.
            Assert.Null(ProfileTransfer.Import(localCopies[0]));
            Assert.Equal(ConflictLocal, SaveInfo.CloudProfileText());
        }
    }

    [Fact]
    public void Keeping_this_computers_profile_is_remembered_even_when_its_upload_never_lands()
    {
        var m = SignedInManager();
        Synced(m, "3#1#2#20#,2,5,8,");
        SetLocal("2#1#3#30#,2,5,8,");
        OtherDeviceUploads("5#3#0#70#,2,5,8,");
        m.LoadFromCloud();
        Assert.True(H.RunUntil(() => m.PendingConflict != null, 120));
        // The game quits before the upload reaches the service.
        Games.SignInFails = true;
        // Signed out and unable to sign in again, the manager cannot deliver the upload that
        // KeepLocalOverCloud asks for; what can last is the decision itself, in the preferences.
        Games.SignOut();
        m.KeepLocalOverCloud();
        H.Step(5);
        // Destroying the manager drops what it held in memory, so the next one depends on what the
        // store remembers.
        GameObject.Destroy(m.gameObject);
        H.Step();
        // Next run: the same cloud copy is now known and overruled, so this profile goes up.
        Games.SignInFails = false;
        var next = SignedInManager();
        Assert.Equal("5#3#0#70#,2,5,8,", SlotText());
        // The slot still holds the other device's text, but it is now known and the local one
        // differs from it, so this counts as a local change and goes up.
        Download(next);
        Assert.Null(next.PendingConflict);
        Assert.Equal("2#1#3#30#,2,5,8,", SlotText());
    }

    [Fact]
    public void Fresh_installs_and_a_reset_slot_take_the_download()
    {
        var m = SignedInManager();
        OtherDeviceUploads("1#4#0#500#,2,5,8,");
        // This profile has the starting values and no memory of the slot, so it has nothing to
        // lose and the other device's 500 points come in without a question.
        SetLocal("5#1#0#0#,2,5,8,");
        Download(m);
        Assert.Equal("1#4#0#500#,2,5,8,", SaveInfo.CloudProfileText());
        // The title's reset toggle: the next download takes the new profile it uploaded.
        m.SaveToCloud_DefaultData();
        Assert.True(H.RunUntil(() => !m.UploadPending, 60));
        // The local profile still has 500 points at this moment; the reset must win over them, not
        // be taken for a conflict or be overwritten by the old profile.
        Download(m);
        Assert.Equal(GoogleManager.DefaultProfileText, SaveInfo.CloudProfileText());
    }

    // A profile with progress going online for the first time (a new account, or a new identity).
    private const string Played = "3#5#2#12345#,2,5,8,17,";

    [Fact]
    public void Going_online_with_progress_seeds_the_slot_and_then_uploads_the_profile_unchanged()
    {
        var m = SignedInManager();
        SetLocal(Played);
        // An account without a slot needs two rounds. The first commits the default text and
        // reports no read; the second finds a slot without progress and sends the local profile
        // up.
        m.LoadFromCloud();
        Assert.True(H.RunUntil(() => Games.CommittedTexts.Count == 1 && !m.UploadPending, 60));
        Assert.Equal(GoogleManager.DefaultProfileText, SlotText());
        Assert.False(m.readDataSuccessFlag);
        Download(m);
        Assert.Equal(Played, SaveInfo.CloudProfileText());
        Assert.Equal(Played, SlotText());
    }

    [Theory]
    [InlineData("5#1#0#0#,2,5,8,", false)] // the slot holds no progress: this profile goes up
    [InlineData("4#2#1#300#,2,5,8,", true)] // another profile's progress: the player is asked
    public void A_profile_with_progress_that_never_knew_the_slot_never_silently_takes_it(string cloud, bool asked)
    {
        var m = SignedInManager();
        OtherDeviceUploads(cloud);
        SetLocal(Played);
        m.LoadFromCloud();
        // Waits for either outcome, as the cases differ: a slot without progress leads to an
        // upload, one with progress to a question. The local profile stays as it is both ways, and
        // while the question is open the slot does too.
        Assert.True(H.RunUntil(() => m.PendingConflict != null || (m.readDataSuccessFlag && !m.UploadPending), 120));
        Assert.Equal(Played, SaveInfo.CloudProfileText());
        Assert.Equal(asked ? cloud : Played, SlotText());
        Assert.Equal(asked, m.PendingConflict != null);
    }

    [Fact]
    public void An_upload_after_another_devices_commit_is_refused_and_its_copy_set_aside_for_the_title()
    {
        var m = SignedInManager();
        Synced(m, "3#1#2#20#,2,5,8,");
        OtherDeviceUploads("3#1#3#90#,2,5,8,"); // the other computer won
        SetLocal("3#1#3#45#,2,5,8,");           // and so did this one
        SaveInfo.SyncPlayerPrefToGoogleData();
        // A refused upload ends as well, so UploadPending turns false without a commit: the slot
        // keeps 90 points and the local profile 45.
        Assert.True(H.RunUntil(() => !m.UploadPending, 120));
        Assert.Equal("3#1#3#90#,2,5,8,", SlotText());
        Assert.Equal("3#1#3#45#,2,5,8,", SaveInfo.CloudProfileText());
        Assert.True(m.UploadsHeld);
        string copy = Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "backups"), "cloud-*.json"));
        // Read returns null on success and hands out the copy's values without storing them, so
        // the 45 local points are still there for the conflict below.
        Assert.Null(ProfileTransfer.Read(copy, out var kept));
        Assert.Equal(90, kept!.Points);
        // The next title weighs both: both changed, so the player is asked.
        m.LoadFromCloud();
        Assert.True(H.RunUntil(() => m.PendingConflict != null, 120));
    }

    [Fact]
    public void A_profile_of_an_older_game_adopts_the_slot_version_when_it_knows_the_text()
    {
        var m = SignedInManager();
        Synced(m, "3#1#2#20#,2,5,8,");
        string slot = GoogleManager.SlotName(Games.PlayerId);
        // Removes the remembered version but leaves the remembered text. As the slot still holds
        // that text, its version can be adopted and the upload goes through.
        PlayerPrefs.DeleteKey(CloudSync.VersionKeyPrefix + slot);
        SetLocal("3#1#3#30#,2,5,8,");
        SaveInfo.SyncPlayerPrefToGoogleData();
        Assert.True(H.RunUntil(() => !m.UploadPending, 120));
        Assert.Equal("3#1#3#30#,2,5,8,", SlotText());
        Assert.False(m.UploadsHeld);

        // Without the version and with another text in the slot, it never commits blind.
        PlayerPrefs.DeleteKey(CloudSync.VersionKeyPrefix + slot);
        OtherDeviceUploads("3#1#4#60#,2,5,8,");
        SetLocal("3#1#4#40#,2,5,8,");
        SaveInfo.SyncPlayerPrefToGoogleData();
        Assert.True(H.RunUntil(() => !m.UploadPending, 120));
        Assert.Equal("3#1#4#60#,2,5,8,", SlotText());
        // The slot's text is unknown here, so there is nothing to vouch for its version: the
        // upload is refused, and further ones are held.
        Assert.True(m.UploadsHeld);
    }

    [Fact]
    public void An_upload_the_service_took_counts_as_known_though_its_confirmation_was_never_stored()
    {
        var m = SignedInManager();
        Synced(m, "3#1#2#20#,2,5,8,");
        string slot = GoogleManager.SlotName(Games.PlayerId);
        SetLocal("3#1#3#30#,2,5,8,");
        SaveInfo.SyncPlayerPrefToGoogleData();
        Assert.True(H.RunUntil(() => !m.UploadPending, 120));
        // Killed before the confirmation reached the store: the memory is what it was before.
        CloudSync.Remember(slot, "3#1#2#20#,2,5,8,", 1);
        SaveInfo.saveLifeCount(5); // a refill after the restart
        // By the memory alone both sides changed: it says 2 wins, the slot has 3, and the profile
        // has 5 lives. The slot's text is this computer's own earlier upload, though, so it must
        // count as known, and the refill goes up without a question.
        Download(m);
        Assert.Null(m.PendingConflict);
        Assert.Equal("5#1#3#30#,2,5,8,", SaveInfo.CloudProfileText());
        Assert.Equal("5#1#3#30#,2,5,8,", SlotText());
    }

    [Theory]
    [InlineData("6#1#0#0#,2,", "lives")]
    [InlineData("-1#1#0#0#,2,", "lives")]
    [InlineData("5#0#0#0#,2,", "level")]
    [InlineData("5#100001#0#0#,2,", "level")]
    [InlineData("5#1#11#0#,2,", "wins")]
    [InlineData("5#1#0#-5#,2,", "points")]
    [InlineData("5#1#0#0#,2,999,", "catalogue")]
    [InlineData("5#1#0#0#,0,1,2,9,10,11,18,", "class")]
    public void A_cloud_text_outside_the_games_ranges_is_refused(string text, string reason)
    {
        // These texts are well formed but carry a value the game refuses, such as 6 lives, level
        // 0, 11 wins or card 999. The reason is looked for in the log so that a text refused by a
        // different rule does not pass.
        var m = SignedInManager();
        SaveInfo.saveLifeCount(4);
        m.processReadData(text);
        Assert.False(m.readDataSuccessFlag);
        Assert.Equal(4, SaveInfo.getSavedLifeCount());
        Assert.Contains(Debug.Recent, l => l.Contains("Cloud profile ignored") && l.Contains(reason));
    }

    [Fact]
    public void Signed_out_sync_neither_uploads_nor_reports()
    {
        Mobile();
        var m = new GameObject(GoogleManager.ObjectName).AddComponent<GoogleManager>();
        // Login is left out on purpose, so the sync has no account to work for and must skip both
        // the upload and the leaderboards.
        m.Init();
        SaveInfo.SyncPlayerPrefToGoogleData();
        H.Step(10);
        Assert.Empty(Games.CommittedTexts);
        Assert.Empty(Games.GetLeaderboard(Globals.ScoreLeaderboard_Id));
    }

    [Fact]
    public void Conflicting_copies_resolve_to_the_longest_played_time()
    {
        var m = SignedInManager();
        Synced(m, "1#1#0#0#,");
        string slot = Games.SlotPath(GoogleManager.SlotName(Games.PlayerId))!;
        var other = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(slot))!;
        // The service settles two versions of a slot by played time, and 24 hours outlasts what
        // this test has played, so the copy in the .conflict-1 file wins. Its 4 lives against the
        // synced 1 show which version came down. The local profile is unchanged since Synced, so
        // the winner is taken without a question.
        other["playedTimeMs"] = TimeSpan.FromHours(24).TotalMilliseconds;
        other["data"] = Convert.ToBase64String(Encoding.UTF8.GetBytes("4#9#9#9#,1,"));
        File.WriteAllText(slot + ".conflict-1", other.ToJsonString());
        m.LoadFromCloud();
        Assert.True(H.RunUntil(() => m.readDataSuccessFlag, 60));
        Assert.Equal(4, SaveInfo.getSavedLifeCount());
        Assert.False(File.Exists(slot + ".conflict-1"));
    }

    [Theory]
    [InlineData("g123", "g123_VORELANT_TESSMARROW_GAME_DATA")]
    [InlineData("../../etc/x", "%2E%2E%2F%2E%2E%2Fetc%2Fx_VORELANT_TESSMARROW_GAME_DATA")]
    [InlineData("a\\b:c", "a%5Cb%3Ac_VORELANT_TESSMARROW_GAME_DATA")]
    public void Slot_files_stay_inside_the_slots_folder(string playerId, string file)
    {
        // Dots, slashes, backslashes and colons in an id are percent-encoded, so "../" becomes
        // "%2E%2E%2F" and stays part of one file name. A name of 400 characters gives null instead
        // of a path.
        string path = Games.SlotPath(GoogleManager.SlotName(playerId))!;
        Assert.Equal(Path.Combine(Games.SlotsFolder, file + ".slot.json"), path);
        Assert.Null(Games.SlotPath(new string('x', 400)));
    }

    [Fact]
    public void Player_id_is_stable_per_data_folder()
    {
        var m = SignedInManager();
        string id = Games.PlayerId;
        // Installs the services anew on the same folder, as another run would, so the id has to
        // come from what DataDir holds.
        GameServices.Install(DataDir);
        GameServices.Games.Authenticate(_ => { });
        H.Step(5);
        Assert.Equal(id, GameServices.Games.PlayerId);
    }

    [Fact]
    public void Auth_sign_in_takes_the_token_once_and_never_logs_it()
    {
        SignedInManager();
        var auth = new GameObject("AuthManager").AddComponent<AuthManager>();
        // The user is static and would carry over between tests, so it is cleared here and again
        // at the end.
        AuthManager.authUser = null;
        H.Step(5);
        Assert.True(auth.IsAuthReady);
        auth.SignIn();
        // This second call comes while the first request is still open, and the one further down
        // when the user is known. Neither may ask again, so the count stays at 1.
        auth.SignIn();
        H.Step(5);
        Assert.NotNull(AuthManager.authUser);
        Assert.Equal(1, ((LocalAuthService)GameServices.Auth).SignInRequests);
        auth.SignIn();
        Assert.Equal(1, ((LocalAuthService)GameServices.Auth).SignInRequests);
        string token = GameServices.Games.IdToken;
        Assert.DoesNotContain(Debug.Recent, l => l.Contains(token));
        AuthManager.authUser = null;
    }

    [Fact]
    public void Ads_setup_gives_one_video_object_and_a_hidden_banner()
    {
        new GameObject("AdsSetup").AddComponent<AdsSetup>();
        H.Step(20);
        // Both globals hold the same object, so an ad loaded or used up through one is so for the
        // other.
        Assert.Same(Globals.rewardedVideoNewCard, Globals.rewardedVideoMoreLife);
        Assert.True(Globals.bannerView!.IsLoaded);
        Assert.False(Globals.bannerView.IsVisible);
        Assert.True(Globals.rewardedVideoNewCard!.IsLoaded());
    }
}
