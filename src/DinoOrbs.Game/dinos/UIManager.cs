/*
 * Runs the flat match screen, whose text labels double as the store for level, wins, points and
 * lives. Awake looks up the objects by name, then Start fills the labels from the saved profile
 * and notes the starting level and points that the match summary is measured against. The setters
 * write a number into a label and the getters parse it back, so both sides must agree on the text
 * format. Card buttons follow the player's energy, and each side's energy change shows briefly
 * under its own timer.
 */
using System.Collections;
using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Dinos;

using EPlayer = GameController.EPlayer;

/// <summary>
/// The flat UI of the match: card slots, the point panel (the match's working copy of level,
/// wins, points and lives), the attack icon and the energy-change numbers.
/// </summary>
public partial class UIManager : Component
{
    public Canvas? cardSelectUI;
    public Canvas? playCardUI;
    public Canvas? popUpUI;
    public GameObject? attackImage;
    public List<int>? myAllCardInfoList;
    private GameController? _gameController;
    private FieldController? _fieldController;
    public GameObject? _playerPointPlus;
    public GameObject? _npcPointPlus;
    public Text? _levelText;
    public Text? _winText;
    public Text? _pointText;
    public Text? _livesText;
    public Text? _myPlayerNameText;

    /// <summary>The five card slots of the match and the card each one plays (Energy 0 when empty).</summary>
    public readonly Button?[] cardSlots = new Button?[5];
    /// <summary>
    /// Index i means the same slot here, in cardSlots and in _onThisTurn.
    /// </summary>
    public readonly DinoInfo[] slotCards = new DinoInfo[5];

    /// <summary>
    /// One hide timer per side, so a new change on one side leaves the other side's number alone.
    /// </summary>
    private Coroutine? _playerEffect, _npcEffect;

    protected override void Awake()
    {
        var gc = GameObject.Find(Constants.StringLiterals.GameController);
        _gameController = gc?.GetComponent<GameController>();
        _fieldController = gc?.GetComponent<FieldController>();
        var play = GameObject.Find(SceneObjectNames.PlayCardUI);
        // Here and below, a reference already set is kept; the search by name only fills the gaps.
        playCardUI ??= play?.GetComponent<Canvas>();
        var root = play?.transform;
        // Without this root the labels may stay null: the setters then write nothing and the
        // getters return the saved values.
        if (root == null) return;
        _playerPointPlus ??= root.Find(SceneObjectNames.PlayerPointPlus)?.gameObject;
        _npcPointPlus ??= root.Find(SceneObjectNames.NpcPointPlus)?.gameObject;
        _levelText ??= root.Find("PointPanel/LevelText")?.gameObject.GetComponent<Text>();
        _winText ??= root.Find("PointPanel/WinText")?.gameObject.GetComponent<Text>();
        _pointText ??= root.Find("PointPanel/PointText")?.gameObject.GetComponent<Text>();
        _livesText ??= root.Find("MyPlayerPanel/LifeCountText")?.gameObject.GetComponent<Text>();
        _myPlayerNameText ??= root.Find("MyPlayerPanel/MyNameText")?.gameObject.GetComponent<Text>();
        var slots = root.Find(SceneObjectNames.CardButtonPanel);
        // Object names count from 1 while the array counts from 0: slot 0 is CardButton_1, slot 4
        // is CardButton_5.
        if (slots != null)
            for (int i = 0; i < cardSlots.Length; i++)
                cardSlots[i] ??= slots.Find("CardButton_" + (i + 1))?.gameObject.GetComponent<Button>();
    }

    protected override void Start()
    {
        setLevelPoint(LevelAtStart = SaveInfo.getSavedLevelCount());
        setWinPoint(SaveInfo.getSavedWinCount());
        // The starting points are kept as the baseline for the summary: a start of 300 and an end
        // of 450 count as 150 earned.
        setPlayerPoint(_pointsAtStart = SaveInfo.getSavedPoint());
        setLifeCount(SaveInfo.getSavedLifeCount());
        if (_myPlayerNameText != null) _myPlayerNameText.text = SaveInfo.getSavedPlayerName();
        if (attackImage != null) showAttackIcon(false, Vector2.Zero);
        // SaveInfo's event would keep calling this component after its end, so OnDestroy must
        // remove the same handler.
        SaveInfo.PlayerNameSaved += OnNameSaved;
    }

    protected override void OnDestroy() => SaveInfo.PlayerNameSaved -= OnNameSaved;

    // A name chosen in the settings mid-match shows at once; other worlds' names are theirs.
    private void OnNameSaved()
    {
        if (_myPlayerNameText != null && World.Current == gameObject.World) _myPlayerNameText.text = SaveInfo.getSavedPlayerName();
    }

    // ---- card slots ----

    /// <summary>Slots whose card the player can pay become usable; empty slots stay off.</summary>
    public void setCardButtons(int playerEnergy)
    {
        for (int i = 0; i < cardSlots.Length; i++)
        {
            var b = cardSlots[i];
            // A slot skipped here also keeps its earlier _onThisTurn mark.
            if (b == null || b.IsDestroyed) continue;
            int cost = slotCards[i].Energy;
            // With 3 energy, a card costing 2 is usable and one costing 4 is not; cost 0 marks an
            // empty slot, which the energy test alone would let through.
            b.interactable = _onThisTurn[i] = cost != 0 && playerEnergy >= cost;
        }
    }

    // Which slots the turn began with usable: one greyed later by spending still takes its tap.
    private readonly bool[] _onThisTurn = new bool[5];

    // ---- attack icon and energy changes ----

    public void showAttackIcon(bool flag, Vector2 screenPos)
    {
        if (attackImage == null || attackImage.IsDestroyed) return;
        var img = attackImage.GetComponent<Image>();
        // Only the image is switched, not the object's active state; the position is updated even
        // when hiding.
        if (img != null) img.enabled = flag;
        attackImage.transform.position = new Vector3(screenPos.X, screenPos.Y, 0);
        var anim = attackImage.GetComponent<Animation>();
        if (anim == null) return;
        anim.enabled = flag;
        if (flag) anim.Play("RotateAttackIcon"); else anim.Stop();
    }

    public void SetPointPlusEffect(int point, EPlayer player)
    {
        switch (player)
        {
            case EPlayer.Player1:
                ShowChange(_playerPointPlus, point, ref _playerEffect);
                break;
            case EPlayer.Player2:
                ShowChange(_npcPointPlus, point, ref _npcEffect);
                break;
        }
    }

    /// <summary>
    /// The timer field comes by reference, so the new coroutine is stored for the right side.
    /// </summary>
    private void ShowChange(GameObject? effect, int point, ref Coroutine? running)
    {
        if (effect == null || effect.IsDestroyed) return;
        // A PointPlus child, even an inactive one, takes over the display, and the label and timer
        // below are skipped.
        var number = effect.GetComponentInChildren<PointPlus>(true);
        if (number != null)
        {
            number.ChangePointEffect(point);
            return;
        }
        var label = effect.GetComponentInChildren<Text>(true);
        // Negative numbers bring their own sign: 3 gives "+3", 0 gives "+0", -2 gives "-2".
        if (label != null) label.text = (point >= 0 ? "+" : "") + point.ToString(CultureInfo.InvariantCulture);
        effect.SetActive(true);
        // Otherwise a change shown 1 second after another would vanish 0.2 seconds later, when the
        // older timer ran out.
        StopCoroutine(running);
        running = StartCoroutine(HideLater(effect));
    }

    private static IEnumerator HideLater(GameObject effect)
    {
        yield return new WaitForSeconds(1.2f);
        // The object may have been destroyed during the wait.
        if (!effect.IsDestroyed) effect.SetActive(false);
    }

    // ---- point panel ----

    public void setLevelPoint(int n) => SetText(_levelText, "Lv." + n.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// AfterDot relies on the dot in this prefix to find the number again.
    /// </summary>
    public void setWinPoint(int n) => SetText(_winText, "W." + n.ToString(CultureInfo.InvariantCulture));

    public void setPlayerPoint(int n)
    {
        SetText(_pointText, n.ToString(CultureInfo.InvariantCulture));
        _pointText?.GetComponent<Animator>()?.SetTrigger("PointTrigger");
    }

    public void setLifeCount(int n) => SetText(_livesText, n.ToString(CultureInfo.InvariantCulture));

    public int getLevelPoint() => AfterDot(_levelText, SaveInfo.getSavedLevelCount);

    public int getWinPoint() => AfterDot(_winText, SaveInfo.getSavedWinCount);

    public int getPlayerPoint() => Whole(_pointText, SaveInfo.getSavedPoint);

    public int getLifePoint() => Whole(_livesText, SaveInfo.getSavedLifeCount);

    private static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    // A label that cannot be read gives the stored value, so a broken label never costs the profile data.
    private static int AfterDot(Text? label, Func<int> stored)
    {
        if (label != null)
        {
            var parts = label.text.Split('.');
            // "Lv.7" splits into "Lv" and "7" and gives 7; a text without a dot has one part and
            // falls through to the warning.
            if (parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
            Debug.LogWarning($"UIManager: cannot read '{label.text}'; using the stored value");
        }
        // A missing label comes here without a warning; the profile is read only when this
        // fallback is needed.
        return stored();
    }

    private static int Whole(Text? label, Func<int> stored)
    {
        if (label != null)
        {
            // Points and lives are written without a prefix, so the whole text must parse as the
            // number.
            if (int.TryParse(label.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
            Debug.LogWarning($"UIManager: cannot read '{label.text}'; using the stored value");
        }
        return stored();
    }
}
