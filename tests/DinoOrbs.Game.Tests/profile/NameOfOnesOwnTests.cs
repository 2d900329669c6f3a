/*
 * Checks how a player's name is cleaned, edited and stored, from the bare rule up to the settings
 * window driven by clicks, keys and gamepad. The rule test calls PlayerNameRule directly; the
 * others load the title scene and feed input to the host H. Typed text stays in the field until
 * Return or the Done key commits it, and the saved name may arrive some frames later, so the tests
 * run the host before they read SaveInfo.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Comfort;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Tests.Comfort;
using DinoOrbs.Online;

namespace DinoOrbs.Game.Tests.Profile;

/// <summary>A name of one's own: one rule for game and service, typed in the settings, kept by the account.</summary>
[Collection("Profile")]
public class NameOfOnesOwnTests : ComfortTestBase
{
    /// <summary>
    /// Each row gives the typed text, the name kept, the characters removed joined by spaces, and
    /// whether the length was cut. Runs of spaces shrink to one without being reported, and a
    /// removed character is listed once, in order of first appearance: the row with the bold tags
    /// loses five signs but reports three.
    /// </summary>
    [Theory]
    [InlineData("Rex", "Rex", "", false)]
    [InlineData("  Rex   the  Bold ", "Rex the Bold", "", false)]
    [InlineData("Khủng Long", "Khủng Long", "", false)]
    [InlineData("Αλέξανδρος", "Αλέξανδρος", "", false)]
    [InlineData("恐竜のティラノ", "恐竜のティラノ", "", false)]
    [InlineData("ديناصور", "ديناصور", "", false)]
    [InlineData("Rex_2.0-b", "Rex_2.0-b", "", false)]
    [InlineData("Rex 😀!", "Rex", "😀 !", false)]
    [InlineData("<b>Rex</b>", "bRexb", "< > /", false)]
    [InlineData("Abcdefghijklmnop", "Abcdefghijkl", "", true)]
    // Twelve letters, each with its accent as a combining mark: cut after the twelfth mark, never before it.
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "", true)]
    [InlineData("\t\n", "", "\u2423", false)]
    public void The_rule_keeps_letters_of_every_script_and_says_what_it_takes_out(string typed, string kept, string removed, bool cut)
    {
        var r = PlayerNameRule.Apply(typed);
        Assert.Equal(kept, r.Name);
        Assert.Equal(removed, string.Join(" ", r.Removed));
        Assert.Equal(cut, r.Cut);
    }

    /// <summary>
    /// Leaves the settings open with the name box in edit mode. The gear is clicked first because
    /// the box sits in the settings window, and the assert stops a test here rather than at its
    /// first typed key.
    /// </summary>
    private NameField OpenNameField()
    {
        H.World.LoadSceneNow(SceneNames.Title);
        H.Step(3);
        H.Click((RectTransform)Layer.Gear.transform);
        var box = (RectTransform)GameObject.Find("NameBox")!.transform;
        H.Click(box);
        var field = box.gameObject.GetComponent<NameField>()!;
        Assert.True(field.Editing);
        return field;
    }

    [Fact]
    public void A_name_typed_in_the_settings_takes_every_key_and_becomes_the_accounts_name()
    {
        var field = OpenNameField();
        bool muted = Settings.Muted, log = Settings.ShowMatchLog;
        // Sixteen presses are more than the twelve characters a name may have, so the field is
        // empty whatever name it opened with.
        for (int i = 0; i < 16; i++) H.PressKey(KeyCode.Backspace);
        H.Type("Mila 12345 ★");
        // The star stays visible while typing, with the caret shown as '|'; the rule takes it out
        // only on Return.
        Assert.Equal("Mila 12345 ★|", field.Shown);
        // M, L, the digits and Space typed letters: nothing was muted, no log toggled.
        Assert.Equal((muted, log), (Settings.Muted, Settings.ShowMatchLog));
        H.PressKey(KeyCode.Return);
        Assert.True(H.RunUntil(() => !field.Shown.EndsWith('|') && field.Shown != "…", 60));
        Assert.Equal("Mila 12345", SaveInfo.getSavedPlayerName());
        Assert.Equal("Mila 12345", GameServices.LocalGames!.UserName);
        Assert.Contains("★", Layer.Notice);
        Assert.Null(Input.textFocus);
        Assert.Equal("Mila 12345", H.World.FindObjectOfType<DinoOrbs.Game.Collection.TitleProfileDisplay>()!.nameLabel!.text); // the title shows it at once

        // Escape leaves the name as it was and the settings open.
        H.Click((RectTransform)GameObject.Find("NameBox")!.transform);
        H.Type("zz");
        H.PressKey(KeyCode.Escape);
        Assert.False(field.Editing);
        Assert.Equal("Mila 12345", SaveInfo.getSavedPlayerName());
        Assert.True(Layer.SettingsOpen);

        // The stand-in's account keeps it for the next start.
        Assert.Equal("Mila 12345", new DinoOrbs.Game.Services.Local.LocalGamesService(GameServices.LocalGames!.DataFolder).UserName);
    }

    [Fact]
    public void A_name_with_nothing_left_is_refused_and_the_old_one_kept()
    {
        // A saved name that differs from the default makes it visible below that a refusal keeps
        // the old name rather than resetting it.
        SaveInfo.savePlayerName("Old Rex");
        var field = OpenNameField();
        for (int i = 0; i < 16; i++) H.PressKey(KeyCode.Backspace);
        H.Type("!!!");
        H.PressKey(KeyCode.Return);
        H.Step(10);
        Assert.Equal("Old Rex", SaveInfo.getSavedPlayerName());
        Assert.Contains("letter or digit", Layer.Notice);
        Assert.Equal("Old Rex", field.Shown);
    }

    [Fact]
    public void The_first_start_offers_the_name_once_and_Escape_skips_it()
    {
        Layer.AskForName = true;
        H.World.LoadSceneNow(SceneNames.Title);
        H.Step(2);
        Assert.True(Layer.SettingsOpen);
        Assert.True(Layer.SettingsWindow.Name!.Editing);
        Assert.Contains("Enter", Layer.Notice);
        H.PressKey(KeyCode.Escape);
        Assert.False(Layer.SettingsWindow.Name.Editing);
        Assert.Equal(SaveInfo.DefaultPlayerName, SaveInfo.getSavedPlayerName());
        // Settings loaded anew from the data folder already carry the flag, so skipping with
        // Escape counts as having been asked.
        Assert.True(Reloaded(DataDir).NameAsked);

        Layer.SetSettingsOpen(false);
        H.World.LoadSceneNow(SceneNames.Title);
        H.Step(2);
        Assert.False(Layer.SettingsOpen);
    }

    [Fact]
    public void A_gamepad_types_the_name_on_its_on_screen_keys()
    {
        H.World.LoadSceneNow(SceneNames.Title);
        H.Step(3);
        H.Click((RectTransform)Layer.Gear.transform);
        var focus = H.World.UI.Focus;
        Button Key(string name) => GameObject.Find(name)!.GetComponent<Button>()!;
        void Press(string name)
        {
            // Focus is put on the key directly and A pressed on it; the step afterwards lets the
            // press take effect before the next key.
            Assert.True(focus.FocusOn(Key(name)), name + " is not reachable");
            H.PressPad(PadButton.A);
            H.Step();
        }
        Press("NameBox");
        var field = Layer.SettingsWindow.Name!;
        Assert.True(field.Editing && field.KeysShown);
        Assert.Equal("NameKey_A", focus.Current!.Name);
        H.PressPad(PadButton.DpadRight);
        Assert.Equal("NameKey_B", focus.Current!.Name);
        for (int i = 0; i < 12; i++) Press("NameKey_Delete");
        // The keys open in capitals: R is typed as it is, then the Case key switches, so E and X
        // arrive as 'ex'.
        foreach (var k in new[] { "NameKey_R", "NameKey_Case", "NameKey_E", "NameKey_X", "NameKey_Space", "NameKey_2" }) Press(k);
        Assert.Equal("Rex 2|", field.Shown);
        Press("NameKey_Done");
        Assert.True(H.RunUntil(() => SaveInfo.getSavedPlayerName() == "Rex 2", 60));
        Assert.False(field.KeysShown);
    }
}
