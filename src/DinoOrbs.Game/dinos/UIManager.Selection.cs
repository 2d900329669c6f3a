using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Collection;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Dinos;

using EPlayer = GameController.EPlayer;
using Mode = GameController.Mode;
using DinoOrbs.Game.Language;

/// <summary>The card selection screen and the card slots of the match.</summary>
public partial class UIManager : ICardButtonTarget, IUpdatable
{
    public const string CardButtonPrefix = "CardButton_";

    /// <summary>The card button template used in both lists of the selection screen.</summary>
    public Prefab? cardButtonPrefab;
    /// <summary>Where the card list goes: "AllCards"/"Scroll View"/"Viewport"/"Content".</summary>
    public Transform? _allCardsContent;
    /// <summary>The row of the cards chosen for this match.</summary>
    public Transform? _selectCards;

    private bool _selectionLookedUp;
    private bool _firstFrameDone;
    private bool _matchStarted;

    public bool IsCardSelectionOpen => cardSelectUI != null && !cardSelectUI.IsDestroyed && cardSelectUI.enabled;

    /// <summary>Whether the confirm control has started the match.</summary>
    public bool MatchStarted => _matchStarted;

    private void LookUpSelection()
    {
        if (_selectionLookedUp) return;
        _selectionLookedUp = true;
        cardSelectUI ??= GameObject.Find(SceneObjectNames.CardSelectUI)?.GetComponent<Canvas>();
        popUpUI ??= GameObject.Find(SceneObjectNames.PopUpUI)?.GetComponent<Canvas>();
        _allCardsContent ??= GameObject.Find(SceneObjectNames.AllCards)?.transform.Find("Scroll View/Viewport/Content");
        _selectCards ??= GameObject.Find(SceneObjectNames.SelectCards)?.transform;
    }

    public void Update()
    {
        LookUpSelection();
        if (!_firstFrameDone)
        {
            _firstFrameDone = true;
            if (cardSelectUI != null) cardSelectUI.enabled = true;
            WireRefusedSlots();
        }
        RefreshSlotLook();

        // Leaving a finished match is left to the match itself: its result is already on the way.
        if (Input.GetKeyDown(KeyCode.Escape) && !IsCardSelectionOpen
            && (_gameController == null || _gameController.CurrentMode != Mode.GameOver))
            ShowExitPopup(true);

        if (myAllCardInfoList == null || myAllCardInfoList.Count == 0)
        {
            string saved = SaveInfo.getSavedDinos();
            if (!string.IsNullOrEmpty(saved))
            {
                parseAllCardData(saved);
                prepareCardSelectUI();
            }
        }
    }

    /// <summary>Reads the saved card list: every piece between commas that is a number, in order.</summary>
    public List<int> parseAllCardData(string cardDataStr)
    {
        var list = new List<int>();
        foreach (var piece in (cardDataStr ?? "").Split(','))
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) list.Add(n);
        myAllCardInfoList = list;
        return list;
    }

    /// <summary>Fills the scrolling list with one card button per owned card, in card order.</summary>
    public void prepareCardSelectUI()
    {
        LookUpSelection();
        if (myAllCardInfoList == null || myAllCardInfoList.Count == 0) return;
        // A number outside the catalogue names no card; it is skipped, the rest of the list still shows.
        var rows = new List<int>();
        foreach (int row in myAllCardInfoList)
        {
            if (row >= 0 && row < DinoLibrary.Dinos.Count) rows.Add(row);
            else Debug.LogWarning($"UIManager: saved card {row} is not in the catalogue; skipped");
        }
        rows.Sort(new DinoSortComparer());
        foreach (int row in rows) MakeCardButton(DinoLibrary.Dinos[row], _allCardsContent);
    }

    private GameObject? MakeCardButton(DinoInfo info, Transform? parent)
    {
        if (cardButtonPrefab == null || parent == null) return null;
        var go = GameObject.Instantiate(cardButtonPrefab, parent);
        CardOf(go)?.setDinoInfo(info);
        go.name = CardButtonPrefix + info.DinoIndex.ToString(CultureInfo.InvariantCulture);
        go.transform.localScale = Vector3.One;
        return go;
    }

    private static CardButtonModel? CardOf(GameObject? go) =>
        go == null || go.IsDestroyed ? null : go.GetComponent<CardButtonModel>();

    // The list card of the same row shows whether it is in the chosen row.
    private void MarkInList(string cardName, bool chosen)
    {
        if (_allCardsContent?.Find(cardName)?.gameObject is { } listCard) CardOf(listCard)?.setSelectFlag(chosen);
    }

    /// <summary>The cards chosen so far, in the order they were chosen.</summary>
    public List<GameObject> ChosenCards()
    {
        LookUpSelection();
        var list = new List<GameObject>();
        if (_selectCards == null) return list;
        foreach (var child in _selectCards.Children)
            if (child.gameObject.activeSelf && !child.gameObject.IsDestroyed) list.Add(child.gameObject);
        return list;
    }

    /// <summary>A tap on a card of the selection screen: choose it, or take it back out of the chosen row.</summary>
    public void SelectCardButtonFunction(DinoInfo myDinoInfo, bool deleteFlag, GameObject cardObject)
    {
        LookUpSelection();
        if (deleteFlag && cardObject != null && !cardObject.IsDestroyed)
        {
            // Hidden at once so the row counts right before the end of the frame removes it.
            cardObject.SetActive(false);
            GameObject.Destroy(cardObject);
            MarkInList(cardObject.name, false);
            return;
        }
        var chosen = ChosenCards();
        if (cardObject != null && chosen.Any(c => c.name == cardObject.name))
        {
            string chosenName = cardObject.name;
            RefusalNote.Say(Texts.Get("refuse.chosenTwice"), () => ChosenCards().Any(c => c.name == chosenName));
            return;
        }
        if (_selectCards == null) return;
        if (chosen.Count > 4)
        {
            RefusalNote.Say(Texts.Get("refuse.fiveCards"), () => ChosenCards().Count > 4);
            return;
        }
        var made = MakeCardButton(myDinoInfo, _selectCards);
        if (made != null) MarkInList(made.name, true);
    }

    /// <summary>The confirm control: the chosen cards fill the slots and the match begins.</summary>
    public void closeCardSelectUIFunction()
    {
        if (_matchStarted) return;
        var chosen = ChosenCards();
        if (chosen.Count == 0)
        {
            RefusalNote.Say(myAllCardInfoList is { Count: > 0 } ? Texts.Get("refuse.noCard") : NoCardsAdvice, () => !_matchStarted && ChosenCards().Count == 0);
            return;
        }

        for (int i = 0; i < cardSlots.Length; i++)
        {
            slotCards[i] = default;
            if (cardSlots[i] is { IsDestroyed: false } b) b.interactable = false;
        }
        for (int j = 0; j < chosen.Count && j < cardSlots.Length; j++)
        {
            var card = CardOf(chosen[j]);
            if (card == null) continue;
            slotCards[j] = card.myDinoInfo;
            var slot = cardSlots[j];
            if (slot == null || slot.IsDestroyed) continue;
            // An empty slot shows no face; a filled one shows its card.
            foreach (var part in slot.transform.Children) part.gameObject.SetActive(true);
            slot.GetComponent<CardButtonModel>()?.setDinoInfo(card.myDinoInfo);
            slot.interactable = true;
        }

        if (cardSelectUI != null) cardSelectUI.enabled = false;
        var remote = _gameController?.Remote;
        // A friendly match never writes the play state: a lost connection must cost no life at the next start.
        if (remote == null) SaveInfo.savePlayState(SaveInfo.PlayStatePlaying);
        else remote.LocalPicked(slotCards.Where(c => c.DinoName != null).Select(c => c.DinoIndex).ToList());
        _matchStarted = true;
        if (_gameController != null) _gameController.StartCoroutine(_gameController.BeginMatch());
    }

    /// <summary>The cancel control: back to the card collection.</summary>
    public void cancelCardSelectUIFunction()
    {
        // Against a friend there is no collection to go back to: cancelling is leaving.
        if (_gameController?.Remote is { } friend)
        {
            friend.LocalLeft();
            SceneManager.LoadScene(SceneNames.Title);
            return;
        }
        SceneManager.LoadScene(SceneNames.Manage);
    }

    /// <summary>A tap on a card slot during the match: start placing its dino, or cancel what is pending.</summary>
    public void CardButtonFunction(DinoInfo myDinoInfo)
    {
        var gc = _gameController;
        var fc = _fieldController;
        if (gc == null || fc == null) return;
        // Slots act only in the player's own move of a running match.
        if (!gc.IsPlayerMove || gc.CurrentMode == Mode.GameOver) return;
        if (fc.IsSelectedDino() || gc.CurrentMode == Mode.PlacingDino)
        {
            gc.SwitchToWaitingMode();
            return;
        }
        if (myDinoInfo.ModelType < 1 || myDinoInfo.ModelType > 9) return;
        if (WhyNotPlayable(myDinoInfo) is { } why)
        {
            RefusalNote.Say(why, () => gc.IsPlayerMove && WhyNotPlayable(myDinoInfo) == why);
            return;
        }
        if (gc.OngoingAnimationsCount != 0) return;
        gc._createDinoInfo = myDinoInfo;
        gc.CurrentMode = Mode.PlacingDino;
        fc.ShowCreationCells(EPlayer.Player1);
    }

    /// <summary>The card in slot 1..5 (Energy 0 when the slot is empty).</summary>
    public DinoInfo SlotCard(int slotNumber) => slotCards[slotNumber - 1];

    /// <summary>What the card choice says when the player owns no card at all.</summary>
    public static string NoCardsAdvice => Texts.Get("refuse.noCards");

    /// <summary>Why a slot's card cannot be played now (energy or the board's dino limit); null when it can.</summary>
    public string? WhyNotPlayable(DinoInfo card)
    {
        var gc = _gameController;
        if (gc == null) return null;
        int missing = card.Energy - gc.GetPlayerEnergy(EPlayer.Player1);
        if (missing > 0) return Texts.Format("refuse.energy", missing);
        gc._playerBoard.RemoveAll(d => d == null || d.IsDestroyed);
        int limit = Globals.GetLevelInfo(FriendLink.MatchLevel).DinoCount;
        if (gc._playerBoard.Count >= limit) return limit == 1 ? Texts.Get("refuse.oneDino") : Texts.Format("refuse.fullBoard", limit);
        return null;
    }

    // A click on a greyed slot still answers; during the computer's move it only hurries it along.
    // A slot the turn began with usable is greyed only to look so: its tap runs the slot's checks.
    private void WireRefusedSlots()
    {
        for (int i = 0; i < cardSlots.Length; i++)
        {
            int slot = i;
            cardSlots[i]?.onRefused.AddListener(() => SlotRefused(slot));
        }
    }

    private void SlotRefused(int slot)
    {
        var gc = _gameController;
        if (gc == null || !gc.IsPlayerMove || gc.CurrentMode == Mode.GameOver) return;
        var card = slotCards[slot];
        if (_onThisTurn[slot]) CardButtonFunction(card);
        else if (card.Energy == 0) RefusalNote.Say(Texts.Get("refuse.emptySlot"), () => gc.IsPlayerMove);
        else if (WhyNotPlayable(card) is { } why) RefusalNote.Say(why, () => gc.IsPlayerMove && WhyNotPlayable(card) == why);
    }

    // Slots grey out the moment their card becomes unaffordable, and the slot being placed stays marked.
    private void RefreshSlotLook()
    {
        var gc = _gameController;
        if (gc == null || !_matchStarted) return;
        bool placing = gc.CurrentMode == Mode.PlacingDino;
        int energy = gc.GetPlayerEnergy(EPlayer.Player1);
        for (int i = 0; i < cardSlots.Length; i++)
        {
            var b = cardSlots[i];
            if (b == null || b.IsDestroyed) continue;
            int cost = slotCards[i].Energy;
            if (gc.IsPlayerMove && cost != 0 && energy < cost) b.interactable = false;
            var model = b.GetComponent<CardButtonModel>();
            bool mark = placing && cost != 0 && slotCards[i].DinoIndex == gc._createDinoInfo.DinoIndex;
            if (model != null && model.getSelectFlag() != mark) model.setSelectFlag(mark);
        }
    }
}
