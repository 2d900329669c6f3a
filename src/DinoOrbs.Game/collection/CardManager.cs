/*
 * Runs the collection screen by polling: Update reads the saved card string until all three class
 * lists exist, then fills the pages from them on a later frame and stops loading. From then on the
 * button handlers switch pages and keep the selection in deleteCardButtonList, which the popup's
 * delete works through. Classes are numbered 1 to 3, while colorPanels and tabButtons count from
 * 0. Pages are opened and closed by moving them, not by activating them. The lists hold indexes
 * into DinoLibrary.Dinos and must stay in step with the saved profile and the buttons on the
 * pages.
 */
using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Collection;

/// <summary>
/// The card collection screen: one page per colour class, selection of a card, the class tabs
/// and the scene buttons. The popup, the new card and the deletion are in CardManager.Cards.cs.
/// </summary>
public sealed partial class CardManager : Component, IUpdatable
{
    public const string ObjectName = "CardManager";
    public static readonly Vector3 ShownPagePosition = new(0, -50, 0);
    public static readonly Vector3 HiddenPagePosition = new(0, -5000, 0);

    public Camera? mainCamera;
    public GameObject? redCardsContent;
    public GameObject? blueCardsContent;
    public GameObject? yellowCardsContent;
    public Canvas? PopupUI;
    public GameObject? popupPanel;
    public GameObject? createPanel;
    public GameObject? newCardsContent;
    public GameObject?[] colorPanels = new GameObject?[3];
    public Button? newCardButton;
    public Button? deleteCardButton;
    public Prefab? NewCardButtonPrefab;
    public Prefab? ManageCardButtonPrefab;
    public Text? lifeCountText;
    public AudioClip? newCardSound;
    /// <summary>
    /// Null means not read yet, while an empty list means no cards of that class; Update depends on
    /// the difference to know when it can fill the pages.
    /// </summary>
    public List<int>? redAllDinoInfoList;
    public List<int>? blueAllDinoInfoList;
    public List<int>? yellowAllDinoInfoList;
    public List<CardButtonModel> deleteCardButtonList = new();
    public bool loadCardFlag;
    public bool requestDeleteCardFlag;
    public bool requestNewCardFlag;
    public GameObject? selectedCardButton;

    /// <summary>Tab buttons 1..3, only to mark the open tab.</summary>
    public Button?[] tabButtons = new Button?[3];


    /// <summary>The collection controller of the scene that is open, if any.</summary>
    public static CardManager? Current => World.Current?.Find<CardManager>() is { IsDestroyed: false } c ? c : null;

    protected override void Awake() => gameObject.World.Set(this);

    protected override void OnDestroy()
    {
        // Clears the entry only while it is still this instance, so a controller that registered
        // later stays reachable through Current.
        if (gameObject.World.Find<CardManager>() == this) gameObject.World.Set<CardManager>(null);
    }

    protected override void Start()
    {
        loadCardFlag = false;
        requestDeleteCardFlag = false;
        requestNewCardFlag = false;
        if (newCardButton != null) newCardButton.interactable = true;
        if (deleteCardButton != null) deleteCardButton.interactable = false;
        if (PopupUI != null) PopupUI.enabled = false;
        createPanel?.SetActive(false);
        MarkTab(1);
    }

    public void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) SceneManager.LoadScene(SceneNames.Title);
        // The pages are filled once; later rewards and deletions change the lists and the buttons
        // directly.
        if (loadCardFlag) return;
        if (redAllDinoInfoList != null && blueAllDinoInfoList != null && yellowAllDinoInfoList != null)
        {
            loadCardDataToUI();
            disableAllDeleteSelectedCards();
            loadCardFlag = true;
        }
        else
        {
            // With nothing saved the lists stay as they are, so the read is tried again on the
            // next frame.
            string saved = SaveInfo.getSavedDinos();
            if (!string.IsNullOrEmpty(saved)) parseDinoData(saved);
        }
    }

    /// <summary>
    /// Replaces all three lists, then sorts each valid index into the list of its class. In
    /// "0,x,-1" the x fails to parse and -1 parses but fails the range check, so at most 0 is kept.
    /// Duplicates are not removed. FillPage indexes the library without checking, so it relies on
    /// this filter.
    /// </summary>
    public void parseDinoData(string dinoDataStr)
    {
        string[] pieces = (dinoDataStr ?? "").Split(',');
        if (pieces.Length == 0) return;
        redAllDinoInfoList = new List<int>();
        blueAllDinoInfoList = new List<int>();
        yellowAllDinoInfoList = new List<int>();
        var dinos = DinoLibrary.Dinos;
        foreach (string piece in pieces)
        {
            if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index)) continue;
            if (index < 0 || index >= dinos.Count) continue;
            ClassList(dinos[index].ClassType)?.Add(index);
        }
    }

    public void loadCardDataToUI()
    {
        // Removes buttons already present, such as one KeepNewCard added before the load, which
        // the fill would otherwise show a second time.
        foreach (var container in new[] { redCardsContent, blueCardsContent, yellowCardsContent })
            DestroyChildren(container);
        FillPage(redAllDinoInfoList, redCardsContent);
        FillPage(blueAllDinoInfoList, blueCardsContent);
        // Page 1 is blue and page 2 yellow; red is left in place, matching the tab that Start
        // marks.
        MovePage(1, HiddenPagePosition);
        FillPage(yellowAllDinoInfoList, yellowCardsContent);
        MovePage(2, HiddenPagePosition);
    }

    public void disableAllDeleteSelectedCards()
    {
        foreach (var container in new[] { redCardsContent, blueCardsContent, yellowCardsContent })
        {
            if (container == null) continue;
            foreach (var child in container.transform.Children)
                child.gameObject.GetComponent<CardButtonModel>()?.setSelectFlag(false);
        }
        deleteCardButtonList.Clear();
        if (deleteCardButton != null) deleteCardButton.interactable = false;
    }

    /// <summary>
    /// A tap selects one card and drops the earlier selection, and a second tap on the same card
    /// deselects it. While the new-card panel is open, a tap only closes that panel.
    /// </summary>
    public void CardButtonFunction(CardButtonModel cardButtonModel)
    {
        if (cardButtonModel == null) return;
        if (createPanel != null && createPanel.activeInHierarchy)
        {
            DestroyChildren(newCardsContent);
            // The panel must be inactive before ShowRevealedCard, because that calls this method
            // again to select the revealed card and would otherwise land in this same branch.
            createPanel.SetActive(false);
            ShowRevealedCard();
            return;
        }
        if (cardButtonModel.getSelectFlag())
        {
            deleteCardButtonList.Remove(cardButtonModel);
            cardButtonModel.setSelectFlag(false);
            if (deleteCardButton != null) deleteCardButton.interactable = deleteCardButtonList.Count > 0;
            return;
        }
        deleteCardButtonList.Clear();
        disableAllDeleteSelectedCards();
        selectedCardButton = cardButtonModel.gameObject;
        deleteCardButtonList.Add(cardButtonModel);
        cardButtonModel.setSelectFlag(true);
        if (deleteCardButton != null) deleteCardButton.interactable = true;
    }

    public void ClassButtonFunc(int classNum)
    {
        // Drops the selection first, so that a card on a page no longer in view cannot remain
        // marked for deletion. A number outside 1 to 3 then leaves every page hidden and no tab
        // marked.
        disableAllDeleteSelectedCards();
        for (int i = 0; i < colorPanels.Length; i++) MovePage(i, HiddenPagePosition);
        if (classNum >= 1 && classNum <= 3) MovePage(classNum - 1, ShownPagePosition);
        MarkTab(classNum);
    }

    public void RankButtonFunc()
    {
        if (!GameServices.CloudFeatures) return;
        // Comparing with true also turns away a missing manager, where the result is null.
        if (GoogleManager.GetInstance()?.CheckLogin() != true) return;
        GameServices.Games.ShowLeaderboardUI(Globals.ScoreLeaderboard_Id, Globals.LevelLeaderboard_Id);
    }

    public void goButtonFunction() => SceneManager.LoadScene(SceneNames.Play);

    public void backButtonFunction() => SceneManager.LoadScene(SceneNames.Title);

    /// <summary>The container of a class 1..3, or none.</summary>
    public GameObject? ContainerFor(int classType) => classType switch
    {
        1 => redCardsContent,
        2 => blueCardsContent,
        3 => yellowCardsContent,
        _ => null,
    };

    public List<int>? ClassList(int classType) => classType switch
    {
        1 => redAllDinoInfoList,
        2 => blueAllDinoInfoList,
        3 => yellowAllDinoInfoList,
        _ => null,
    };

    private void FillPage(List<int>? indices, GameObject? container)
    {
        if (indices == null || container == null || ManageCardButtonPrefab == null) return;
        foreach (int index in indices)
        {
            var row = DinoLibrary.Dinos[index];
            var button = GameObject.Instantiate(ManageCardButtonPrefab);
            button.GetComponent<CardButtonModel>()?.setDinoInfo(row);
            button.transform.SetParent(container.transform, false);
            // ClassOfButton reads the class back from the digits before the underscore, so "2_5"
            // gives class 2. Keep that prefix if the name changes.
            button.name = row.ClassType.ToString(CultureInfo.InvariantCulture) + "_" + row.ModelType.ToString(CultureInfo.InvariantCulture);
            button.transform.localScale = Vector3.One;
        }
    }

    private void MovePage(int page, Vector3 position)
    {
        // A page number out of range or an empty slot is ignored, so callers need not check how
        // many panels are assigned.
        if (page >= 0 && page < colorPanels.Length && colorPanels[page] is { } p) p.transform.localPosition = position;
    }

    private void MarkTab(int classNum)
    {
        for (int i = 0; i < tabButtons.Length; i++)
        {
            if (tabButtons[i]?.gameObject.GetComponent<Image>() is not { } img) continue;
            // Class 3 marks index 2; the other tabs get the faint, thinner border and normal size,
            // which also undoes an earlier mark.
            bool open = i == classNum - 1;
            img.borderColor = open ? Color.white : Color.FromHex(0xFFFFFF, 0.2f);
            img.borderWidth = open ? 4 : 2;
            tabButtons[i]!.transform.localScale = open ? new Vector3(1.06f, 1.06f, 1) : Vector3.One;
        }
    }

    private static void DestroyChildren(GameObject? container)
    {
        if (container == null) return;
        // Walks a copy, so destroying children cannot disturb the enumeration.
        foreach (var child in container.transform.Children.ToArray()) GameObject.Destroy(child.gameObject);
    }
}
