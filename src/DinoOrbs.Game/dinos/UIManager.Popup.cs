/*
 * Opens, closes and answers the exit popup, and switches the action buttons on and off. The
 * popup's state lives in one animator bool: ShowExitPopup writes it and IsExitPopupShown reads it
 * back, so no separate flag can drift from it. Confirming settles the match first, then closes the
 * popup and loads the title scene.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Dinos;

using EPlayer = GameController.EPlayer;

/// <summary>The exit popup opened with the back key, and the three action buttons.</summary>
public partial class UIManager
{
    public const string PopupBool = "PopupWindow";
    public const string LeaveText = "Leaving counts as a lost match: one win and one life.";
    /// <summary>What leaving a friend match costs: a friendly loss only.</summary>
    public const string LeaveFriendText = "Leaving gives your friend the win: one friendly loss.\nYour lives and wins stay as they are.";

    public void ShowExitPopup(bool showFlag)
    {
        LookUpSelection();
        if (popUpUI == null || popUpUI.IsDestroyed) return;
        // The wording is chosen at each opening, since the cost of leaving depends on whether a
        // remote friend is attached. If the text object is missing, the popup still opens with
        // whatever it shows.
        if (showFlag && popUpUI.transform.Find("PopupWindow/PopupBox/PopupText")?.gameObject.GetComponent<Text>() is { } words)
            words.text = _gameController?.Remote != null ? LeaveFriendText : LeaveText;
        popUpUI.GetComponentInChildren<Animator>(true)?.SetBool(PopupBool, showFlag);
    }

    public bool IsExitPopupShown =>
        popUpUI != null && !popUpUI.IsDestroyed && popUpUI.GetComponentInChildren<Animator>(true)?.GetBool(PopupBool) == true;

    /// <summary>Leaving counts as a lost match.</summary>
    public void PopupOkButtonFunc()
    {
        // Only one branch runs: with a friend attached the link is told of the leaving, and
        // processGameResult is not called from here.
        if (_gameController?.Remote is { } friend) friend.LocalLeft();
        else _gameController?.processGameResult(EPlayer.Player1);
        ShowExitPopup(false);
        SceneManager.LoadScene(SceneNames.Title);
    }

    public void PopupCancelButtonFunc() => ShowExitPopup(false);

    /// <summary>
    /// Any of the three buttons disables the whole group, not just itself, until
    /// setActionButtons(true) is called.
    /// </summary>
    public void attackButtonFunction() => setActionButtons(false);

    public void magicButtonFunction() => setActionButtons(false);

    public void moveButtonFunction() => setActionButtons(false);

    public void setActionButtons(bool flag)
    {
        var panel = playCardUI?.transform.Find(SceneObjectNames.ActionButtonPanel);
        if (panel == null) return;
        // Passing true includes inactive buttons, so a hidden one already has the right state when
        // it appears.
        foreach (var b in panel.gameObject.GetComponentsInChildren<Button>(true)) b.interactable = flag;
    }
}
