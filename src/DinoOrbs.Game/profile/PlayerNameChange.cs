using DinoOrbs.Game.Services;
using DinoOrbs.Online;
using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Profile;

/// <summary>
/// A name the player typed becomes their name: the shared name rule first (what it takes out is
/// said), then the account's name at the games service (the online service, or this computer's
/// stand-in), then the profile's. A refusal keeps the old name and says why.
/// </summary>
public static class PlayerNameChange
{
    /// <summary>The outcome: whether the name was taken, the name now in use, and what to tell the player.</summary>
    public sealed record Outcome(bool Saved, string Name, string Message);

    public static void Request(string typed, Action<Outcome> done)
    {
        var rule = PlayerNameRule.Apply(typed);
        string notes = Notes(rule);
        if (rule.Name.Length == 0)
        {
            done(new Outcome(false, SaveInfo.getSavedPlayerName(), Join(Texts.Get("name.empty"), notes)));
            return;
        }
        void Keep()
        {
            SaveInfo.savePlayerName(rule.Name);
            done(new Outcome(true, SaveInfo.getSavedPlayerName(), Join(Texts.Format("name.saved", SaveInfo.getSavedPlayerName()), notes)));
        }
        // The account's name is written over the profile's at every cloud load: the account comes first.
        if (GameServices.Games is not IAccountRename account)
        {
            Keep();
            return;
        }
        account.Rename(rule.Name, why =>
        {
            if (why == RenameRefusal.None) Keep();
            else done(new Outcome(false, SaveInfo.getSavedPlayerName(), Texts.Format("name.refused", Reason(why))));
        });
    }

    private static string Reason(RenameRefusal why) => why switch
    {
        RenameRefusal.NoLettersOrDigits => Texts.Get("name.noLetters"),
        RenameRefusal.NotSavedHere => Texts.Get("name.notSavedHere"),
        RenameRefusal.Unreachable => Texts.Get("name.unreachable"),
        RenameRefusal.SignInNeeded => Texts.Get("name.signInNeeded"),
        RenameRefusal.TooManyTries => Texts.Get("name.tooMany"),
        RenameRefusal.Busy => Texts.Get("name.busy"),
        _ => Texts.Get("name.serviceRefused"),
    };

    private static string Notes(PlayerNameRule.Result r)
    {
        var parts = new List<string>();
        if (r.Removed.Count > 0) parts.Add(Texts.Format("name.removed", string.Join(" ", r.Removed)));
        if (r.Cut) parts.Add(Texts.Format("name.cut", PlayerNameRule.MaxTextElements));
        return string.Join("; ", parts);
    }

    private static string Join(string a, string b) => b.Length == 0 ? a : a + " (" + b + ")";
}
