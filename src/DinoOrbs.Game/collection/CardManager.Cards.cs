using System.Collections;
using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Collection;

public sealed partial class CardManager
{
    public const string PopupAnimatorBool = "ManagePopupWindow";
    public const string NoRoomText = "No more Room for New Card";
    public const string NewCardOfferText = "Advertisement for New Card";
    public const string DeleteQuestionText = "Delete Selected Card ?";
    public const string NewCardEvent = "QORVA_req_new_card";
    public const string PopupCaptionName = "PopupCaption";
    public static string NewCardOfferCaption => Texts.Get("manage.offerCaption");
    public static string NoRoomCaption => Texts.Get("manage.noRoomCaption");

    /// <summary>New-card sequences running (several may, one per reward).</summary>
    public int RunningNewCardSequences { get; private set; }

    public void showPopupWindow(bool InOutflag, string textdata) => showPopupWindow(InOutflag, textdata, "");

    public void showPopupWindow(bool InOutflag, string textdata, string caption)
    {
        if (popupPanel == null) return;
        var label = popupPanel.GetComponentInChildren<Text>(true);
        if (label != null) label.text = textdata;
        var under = popupPanel.transform.Find(PopupCaptionName)?.gameObject.GetComponent<Text>();
        if (under != null) under.text = caption;
        popupPanel.GetComponent<Animator>()?.SetBool(PopupAnimatorBool, InOutflag);
    }

    /// <summary>Which cards the delete question is about, and whether one is the last of its class.</summary>
    public string DeleteCaption()
    {
        var cards = deleteCardButtonList.Where(c => c != null && !c.IsDestroyed).ToList();
        if (cards.Count == 0) return "";
        var names = string.Join(", ", cards.Select(c => c.getDinoInfo().DinoName + " (" + ClassSymbols.Word(ClassOfButton(c)) + ")"));
        string words = cards.Count == 1 ? Texts.Format("manage.deleteOne", names) : Texts.Format("manage.deleteMany", cards.Count, names);
        foreach (var cls in cards.Select(ClassOfButton).Distinct())
        {
            int owned = ClassList(cls)?.Count ?? 0;
            if (owned > 0 && owned <= cards.Count(c => ClassOfButton(c) == cls))
                words += Texts.Format("manage.lastOfClass", ClassSymbols.Word(cls));
        }
        return words;
    }

    public void NewCardButtonFunction()
    {
        if (PopupUI != null) PopupUI.enabled = true;
        if (IsFull(1) && IsFull(2) && IsFull(3))
        {
            showPopupWindow(true, NoRoomText, NoRoomCaption);
            return;
        }
        showPopupWindow(true, NewCardOfferText, NewCardOfferCaption);
        requestNewCardFlag = true;
    }

    public void DeleteCardButtonFunction()
    {
        if (PopupUI != null) PopupUI.enabled = true;
        showPopupWindow(true, DeleteQuestionText, DeleteCaption());
        requestDeleteCardFlag = true;
    }

    public void popupOkFunction()
    {
        showPopupWindow(false, "");
        if (requestNewCardFlag)
        {
            requestNewCardFlag = false;
            var video = Globals.rewardedVideoNewCard;
            if (video != null)
            {
                if (!Globals.OnAdRewardedNewCardHandlerFlag)
                {
                    video.OnAdRewarded += RewardedNewCard;
                    Globals.OnAdRewardedNewCardHandlerFlag = true;
                }
                if (video.IsLoaded()) video.Show();
            }
            if (Application.isEditor) StartCoroutine(GenerateNewCardCor());
            GameServices.Analytics.LogEvent(NewCardEvent);
        }
        if (requestDeleteCardFlag)
        {
            requestDeleteCardFlag = false;
            foreach (var card in deleteCardButtonList.ToArray())
            {
                if (card == null || card.IsDestroyed) continue;
                int index = card.getDinoInfo().DinoIndex;
                SaveInfo.deleteDino(index);
                if (GameServices.CloudFeatures) SaveInfo.SyncPlayerPrefToGoogleData();
                ClassList(ClassOfButton(card))?.Remove(index);
                GameObject.Destroy(card.gameObject);
            }
            deleteCardButtonList.Clear();
            if (deleteCardButton != null) deleteCardButton.interactable = false;
        }
        if (PopupUI != null) PopupUI.enabled = false;
    }

    public void popupCancelFunction()
    {
        showPopupWindow(false, "");
        if (requestDeleteCardFlag)
        {
            disableAllDeleteSelectedCards();
            requestDeleteCardFlag = false;
        }
        requestNewCardFlag = false;
        if (PopupUI != null) PopupUI.enabled = false;
    }

    /// <summary>
    /// The reward notification is attached once per run, while this scene comes and goes: it
    /// goes to the collection controller that is open now, or nowhere.
    /// </summary>
    private static void RewardedNewCard(object? sender, AdReward args) => Current?.HandleRewardedVideoRewarded(sender, args);

    public void HandleRewardedVideoRewarded(object? sender, AdReward args) => StartCoroutine(GenerateNewCardCor());

    public void createNewCard() => StartCoroutine(GenerateNewCardCor());

    public static string NewCardCaption => Texts.Get("manage.newCardCaption");
    public static string OwnedCardCaption => Texts.Get("manage.owned");

    /// <summary>The card of the last reveal, to show on its page when the display is closed.</summary>
    private int? _lastRevealed;

    public IEnumerator GenerateNewCardCor()
    {
        // The video has paid for the card: it is drawn and kept before the first wait, so leaving
        // the scene during the wheel or the reveal cannot lose it. The wheel and the reveal only
        // show it; the waits stay as long as the draws they stand for.
        if (IsFull(1) && IsFull(2) && IsFull(3))
        {
            // No draw can ever land: redrawing would never end.
            Debug.LogWarning("No new card: every class holds six cards already");
            yield break;
        }
        var newDinoInfo = DinoLibrary.GetRandomDinoProperty();
        int redraws = 0;
        while (IsFull(newDinoInfo.ClassType))
        {
            newDinoInfo = DinoLibrary.GetRandomDinoProperty();
            redraws++;
        }
        bool added = KeepNewCard(newDinoInfo);
        PlayerPrefs.KeepBeforeShowing();

        RunningNewCardSequences++;
        try
        {
            var wheel = createPanel?.transform.Find("WheelImage")?.gameObject.GetComponent<RotateWheel>();
            var highlight = createPanel?.transform.Find("HighlightImage")?.gameObject.GetComponent<Image>();
            var caption = createPanel?.transform.Find("CreateTitle")?.gameObject.GetComponent<Text>();
            var hint = createPanel?.transform.Find("CreateHint")?.gameObject.GetComponent<Text>();
            createPanel?.SetActive(true);
            if (wheel != null) wheel.RotateWheelFlag = true;
            if (highlight != null) highlight.enabled = false;
            // Nothing to say or to tap until a card is shown.
            if (caption != null) caption.enabled = false;
            if (hint != null) hint.enabled = false;
            yield return new WaitForSeconds(2f);
            yield return new WaitForSeconds(1f);
            for (int i = 0; i < redraws; i++) yield return new WaitForSeconds(1f);

            if (wheel != null) wheel.RotateWheelFlag = false;
            if (highlight != null) highlight.enabled = true;
            if (caption != null)
            {
                caption.text = added ? NewCardCaption : OwnedCardCaption;
                // The longer line in one row, clear of the header.
                caption.fontSize = added ? 48 : 36;
                caption.enabled = true;
            }

            if (NewCardButtonPrefab != null && newCardsContent != null)
            {
                var shown = GameObject.Instantiate(NewCardButtonPrefab, newCardsContent.transform);
                shown.GetComponent<CardButtonModel>()?.setDinoInfo(newDinoInfo);
                shown.transform.localScale = Vector3.One;
                if (hint != null) hint.enabled = true;
            }
            _lastRevealed = newDinoInfo.DinoIndex;
            if (newCardSound != null)
                AudioSource.PlayClipAtPoint(newCardSound, mainCamera != null ? mainCamera.transform.position : Vector3.Zero);
            yield return null;
        }
        finally
        {
            RunningNewCardSequences--;
        }
    }

    /// <summary>Stores a drawn card in the profile and on its page; false when it was owned already.</summary>
    private bool KeepNewCard(DinoInfo card)
    {
        if (SaveInfo.hasDino(card.DinoIndex)) return false;
        SaveInfo.addDIno(card.DinoIndex);
        if (GameServices.CloudFeatures) SaveInfo.SyncPlayerPrefToGoogleData();
        EnsureClassList(card.ClassType)?.Add(card.DinoIndex);
        if (ManageCardButtonPrefab != null)
        {
            var button = GameObject.Instantiate(ManageCardButtonPrefab);
            var model = button.GetComponent<CardButtonModel>();
            model?.setDinoInfo(card);
            button.name = card.ClassType.ToString(CultureInfo.InvariantCulture) + "_" + card.DinoIndex.ToString(CultureInfo.InvariantCulture);
            model?.setSelectFlag(false);
            var container = ContainerFor(card.ClassType);
            if (container != null) button.transform.SetParent(container.transform, false);
            button.transform.localScale = Vector3.One;
        }
        return true;
    }

    /// <summary>After a reveal is closed: the page of the revealed card, with that card selected.</summary>
    private void ShowRevealedCard()
    {
        if (_lastRevealed is not { } index || index < 0 || index >= DinoLibrary.Dinos.Count) return;
        _lastRevealed = null;
        int classType = DinoLibrary.Dinos[index].ClassType;
        ClassButtonFunc(classType);
        var container = ContainerFor(classType);
        if (container == null) return;
        foreach (var child in container.transform.Children)
        {
            if (child.gameObject.IsDestroyed || child.gameObject.GetComponent<CardButtonModel>() is not { } model) continue;
            if (model.getDinoInfo().DinoIndex != index) continue;
            CardButtonFunction(model);
            return;
        }
    }

    /// <summary>A class page is full at exactly the limit; more (from a cloud list) counts as room.</summary>
    private bool IsFull(int classType) => ContainerFor(classType)?.transform.childCount == Globals.MAX_CLASS_MY_CARDS;

    private List<int>? EnsureClassList(int classType)
    {
        // A reward that comes before the pages were read still needs somewhere to go.
        switch (classType)
        {
            case 1: return redAllDinoInfoList ??= new List<int>();
            case 2: return blueAllDinoInfoList ??= new List<int>();
            case 3: return yellowAllDinoInfoList ??= new List<int>();
            default: return null;
        }
    }

    private static int ClassOfButton(CardButtonModel card)
    {
        string name = card.gameObject.name;
        int cut = name.IndexOf('_');
        if (cut > 0 && int.TryParse(name.AsSpan(0, cut), NumberStyles.None, CultureInfo.InvariantCulture, out int cls)) return cls;
        return card.getDinoInfo().ClassType;
    }
}
