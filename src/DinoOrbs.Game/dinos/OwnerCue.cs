using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Dinos;

using EPlayer = GameController.EPlayer;

/// <summary>
/// Marks a unit as the player's or the computer's at a glance: a ring under it (smooth for the
/// player, toothed for the computer, each in its side's colour) and its HP panel framed in that
/// colour with the same mark as a badge. The class tint of the model stays as it is.
/// </summary>
public class OwnerCue : Component, ILateUpdatable
{
    public const string BadgeName = "OwnerBadge";
    public const float FrameWidth = 3f;

    public EPlayer Owner { get; private set; } = EPlayer.None;
    public GameObject? Ring { get; private set; }
    public Image? Badge { get; private set; }
    public Image? Frame { get; private set; }
    private DinoController? _unit;

    public bool IsComputer => Owner == EPlayer.Player2;

    public void Apply(EPlayer owner, GameObject? hpPanel)
    {
        Owner = owner;
        _unit = GetComponent<DinoController>();
        if (Ring != null) GameObject.Destroy(Ring);
        Ring = OwnerMarks.Ring(transform, IsComputer);
        if (hpPanel == null) return;
        var color = OwnerMarks.ColorFor(IsComputer);
        Frame = hpPanel.GetComponent<Image>();
        if (Frame != null)
        {
            Frame.borderColor = color;
            Frame.borderWidth = FrameWidth;
        }
        // A panel that served another unit already has its badge.
        var badge = hpPanel.transform.Find(BadgeName)?.gameObject;
        if (badge == null)
        {
            badge = GameObject.CreateUI(BadgeName, hpPanel.transform);
            var rt = (RectTransform)badge.transform;
            // Straddles the panel's top-left corner, clear of the class badge.
            rt.Place(new Vector2(0, 1), new Vector2(2, -1), new Vector2(22, 22), new Vector2(0.5f, 0.5f));
            Badge = badge.AddComponent<Image>();
            Badge.preserveAspect = true;
            Badge.raycastTarget = false;
        }
        else Badge = badge.GetComponent<Image>();
        if (Badge != null) Badge.sprite = OwnerMarks.Badge(IsComputer);
        UpdateRing();
    }

    public void LateUpdate() => UpdateRing();

    // A unit in the computer's deck stands nowhere; only units on the board carry the ring.
    private void UpdateRing()
    {
        if (Ring == null || Ring.IsDestroyed) return;
        bool onBoard = _unit == null || _unit.CurrentState != DinoStateEnum.InDeck;
        if (Ring.activeSelf != onBoard) Ring.SetActive(onBoard);
    }
}
