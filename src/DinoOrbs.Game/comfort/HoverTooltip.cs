/*
 * Turns whatever the pointer is over into a body text and, when a selected unit could act on it, a
 * forecast line, and draws both in a box beside the pointer. Refresh drives it: Describe finds the
 * target and picks the words, Layout measures and places the box, and empty words hide it. The
 * words come from HoverText through small caches whose keys must hold each value the text depends
 * on. Layout is skipped while words, pointer and canvas stay the same, so its result has to depend
 * on little else.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Collection;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Comfort;

using EPlayer = GameController.EPlayer;

/// <summary>
/// Names and numbers of whatever is under the pointer in a match: a unit, an orb, a cell or a
/// card slot. With a unit selected, the first line tells what acting on the hovered target does.
/// </summary>
public class HoverTooltip : Component
{
    /// <summary>
    /// Used both to build the labels and to measure them in Layout, so that the box fits what is
    /// drawn.
    /// </summary>
    private const int BodySize = 18, ForecastSize = 19;
    private RectTransform _box = null!;
    private Text _forecast = null!, _body = null!;
    private ComfortLayer _layer = null!;

    /// <summary>
    /// The labels keep their last words while the box is hidden, so the visible state is checked
    /// before they are read.
    /// </summary>
    public string ForecastText => _box.gameObject.activeSelf ? _forecast.text : "";
    public string BodyText => _box.gameObject.activeSelf ? _body.text : "";
    public bool Shown => _box.gameObject.activeSelf;

    /// <summary>
    /// The component sits on the box it hides, so Refresh has to be called from outside to bring it
    /// back. Wrapping is off because Layout takes the line count from the line breaks alone. The
    /// pivot (0, 1) makes a position mean the box's top left corner.
    /// </summary>
    public static HoverTooltip Build(ComfortLayer layer, Transform root)
    {
        var box = ComfortUi.SoftPanel("Tooltip", root, Palette.Panel.WithAlpha(0.97f));
        box.Place(0, 0, 0, 0, 300, 100, 0, 1);
        var f = ComfortUi.Text("Forecast", box, "", ForecastSize, TextAnchor.UpperLeft, Palette.Accent, bold: true);
        var b = ComfortUi.Text("Body", box, "", BodySize, TextAnchor.UpperLeft);
        f.wrap = b.wrap = false;
        var t = box.gameObject.AddComponent<HoverTooltip>();
        t._box = box;
        t._forecast = f;
        t._body = b;
        t._layer = layer;
        box.gameObject.SetActive(false);
        return t;
    }

    /// <summary>
    /// Pointer, canvas scale and canvas size at the last Layout; a difference in one of them forces
    /// a new placement.
    /// </summary>
    private (Vector3, float, Vector2) _placedFor;

    /// <summary>Recomputed every frame after the match has moved, so the numbers are current.</summary>
    public void Refresh()
    {
        // A banner is the news of the moment: nothing is drawn over it.
        var (forecast, body) = _layer.Blocked || MatchEvents.BannerShowing ? ("", "") : Describe();
        if (body.Length == 0 && forecast.Length == 0)
        {
            _box.gameObject.SetActive(false);
            return;
        }
        // The same words at the same pointer keep last frame's box: splitting and measuring them is the layer's garbage.
        var canvas = _layer.Canvas;
        var placedFor = (Input.mousePosition, canvas.scaleFactor, ((RectTransform)canvas.transform).sizeDelta);
        if (!_box.gameObject.activeSelf || forecast != _forecast.text || body != _body.text || placedFor != _placedFor)
        {
            // The labels are filled before Layout, which measures their text, and the box is
            // switched on only afterwards, so it does not appear at its old place.
            _forecast.text = forecast;
            _body.text = body;
            Layout();
            _placedFor = placedFor;
        }
        _box.gameObject.SetActive(true);
    }

    /// <summary>
    /// Interface elements are tried before the board, so a button lying over a cell hides that cell
    /// from the tooltip. Two empty strings mean there is nothing to tell.
    /// </summary>
    private (string Forecast, string Body) Describe()
    {
        var world = World.Current;
        if (world == null) return ("", "");
        // Cards of the collection and of the match's card choice explain themselves too.
        if (world.UI.Hovered is { } hoveredCard && hoveredCard.GetComponentInParent<CardButtonModel>() is { } card
            && !IsMatchSlot(card.gameObject) && card.getDinoInfo().Energy > 0)
            return ("", CollectionText.Get(card.getDinoInfo(), static k => HoverText.CollectionCard(k)));
        if (world.ActiveSceneName != SceneNames.Play) return ("", "");
        var gc = GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<GameController>();
        if (gc == null) return ("", "");
        var fc = gc.Field;

        // A hovered element that is no card slot gives an empty text here and the search stops;
        // the board behind it is not described.
        if (world.UI.Hovered is { } g) return ("", SlotText(g.gameObject, gc));
        var hit = world.HoveredCollider;
        if (hit == null || hit.IsDestroyed || fc.FieldCell.GonuPosSize == 0) return ("", "");
        var go = hit.gameObject;
        var dino = go.GetComponentInParent<DinoController>();
        // A unit's own cell link comes first; the parent search serves hits on the cell itself.
        // The cell is kept even if the unit is dropped below as dying.
        var cell = dino?._cellController ?? go.GetComponentInParent<CellController>();
        // A falling unit has left its cell already: describe what stands there now.
        if (dino != null && dino.IsDying) dino = null;
        if (dino != null && dino.CurrentState == DinoStateEnum.InDeck) return ("", "");
        // An orb hit without a cell among its parents gets its cell from the field, by owner.
        if (cell == null && go.GetComponentInParent<OrbController>() is { } o)
            cell = fc.GetOrbPosition(o.Owner);
        if (cell == null) return ("", "");

        string body;
        var kind = fc.FieldContentType[cell];
        // Pointing at the ground under a unit describes that unit, just as pointing at the unit
        // does.
        var unit = dino ?? (kind == CellContentEnum.Dino ? fc.DinoAt(cell.GonuPosNum) : null);
        var orb = kind == CellContentEnum.Orb ? fc.OrbAt(cell.GonuPosNum) : null;
        // The friend's name is in the key though the lambda does not pass it on: HoverText.Orb
        // reads it from FriendLink itself, and without it here a changed name would leave the old
        // words standing.
        if (unit != null) body = UnitText(unit);
        else if (orb != null) body = OrbText.Get((orb.Owner, orb.GetHealth(), orb.healthPoint, FriendLink.Current?.Name), static k => HoverText.Orb(k.Item1, k.Item2, k.Item3));
        else body = CellText.Get((cell.GonuPosNum, cell.IsMagicPos, cell.ActionReady), static k => HoverText.Cell(k.Item1, k.Item2, k.Item3));

        return (Forecast(gc, fc, cell, unit, orb), body);
    }

    /// <summary>
    /// Decides both the body and the forecast name, so that neither gives away the unit's name
    /// while the flag is set.
    /// </summary>
    private static bool IsHidden(DinoController d) => d.Owner == EPlayer.Player2 && d.FirstTurnCreateFlag;

    // One per kind of text, so each holds the words of the last thing of its kind it described.
    private readonly KeyedTextCache<DinoInfo> CollectionText = new();
    private readonly KeyedTextCache<(EPlayer, int, int, string?)> OrbText = new();
    private readonly KeyedTextCache<(int, bool, bool)> CellText = new();
    private readonly KeyedTextCache<(DinoInfo, int, EPlayer, bool, bool, bool, string?)> UnitWords = new();
    private readonly KeyedTextCache<(DinoInfo, DinoInfo, bool)> StrikeText = new();
    private readonly KeyedTextCache<(DinoInfo, DinoInfo, bool, bool)> NoStrikeText = new();
    private readonly KeyedTextCache<(DinoInfo, int)> OrbForecastText = new();
    private readonly KeyedTextCache<(DinoInfo, int)> MoveText = new();
    private readonly KeyedTextCache<(DinoInfo, int, int)> CardText = new();

    private string UnitText(DinoController d)
    {
        var info = d.GetDinoInfo();
        // Full life comes from the library entry; an index outside the library falls back to the
        // current life. HoverText shows the larger of the two as the maximum, so life 5 against a
        // library value of 3 reads 5/5.
        int full = info.DinoIndex >= 0 && info.DinoIndex < DinoLibrary.Dinos.Count ? DinoLibrary.Dinos[info.DinoIndex].Life : info.Life;
        return UnitWords.Get((info, full, d.Owner, d.AllowedMoveThisTurn, d.AllowedAttackThisTurn, IsHidden(d), FriendLink.Current?.Name),
            static k => HoverText.Dino(k.Item1, k.Item2, k.Item3, k.Item4, k.Item5, k.Item6));
    }

    /// <summary>
    /// Empty unless a unit is selected in moving mode and the pointer is on a cell other than its
    /// own. The target then decides: an opposing unit gets a strike or the reason against it, an
    /// opposing orb or a free cell gets a line only when ready, and a unit of the same side gets
    /// none.
    /// </summary>
    private string Forecast(GameController gc, FieldController fc, CellController cell, DinoController? unit, OrbController? orb)
    {
        if (gc.CurrentMode != GameController.Mode.MovingDino || !fc.IsSelectedDino()) return "";
        var attacker = fc.ActiveDino!.GetComponent<DinoController>();
        if (attacker == null || attacker._cellController == null || attacker._cellController == cell) return "";
        var a = attacker.GetDinoInfo();
        // Both the cell's own flag and the field's current highlight list must agree before an
        // outcome is promised.
        bool ready = cell.ActionReady && fc.HighlightedCells != null && fc.HighlightedCells.Contains(cell);
        if (unit != null && unit.Owner != attacker.Owner)
        {
            if (ready && attacker.AllowedAttackThisTurn) return StrikeText.Get((a, unit.GetDinoInfo(), IsHidden(unit)), static k => HoverText.StrikeForecast(k.Item1, k.Item2, k.Item3));
            // Distance 1 separates "cannot now" from "too far"; NoStrike looks at a used attack
            // and at the classes before it uses this.
            bool adjacent = Utils.PosDistance(attacker._cellController, cell) == 1;
            return NoStrikeText.Get((a, unit.GetDinoInfo(), adjacent, attacker.AllowedAttackThisTurn), static k => HoverText.NoStrike(k.Item1, k.Item2, k.Item3, k.Item4));
        }
        if (orb != null && orb.Owner != attacker.Owner && ready) return OrbForecastText.Get((a, orb.GetHealth()), static k => HoverText.OrbForecast(k.Item1, k.Item2));
        if (unit == null && orb == null && ready) return MoveText.Get((a, cell.GonuPosNum), static k => HoverText.MoveForecast(k.Item1, k.Item2));
        return "";
    }

    /// <summary>
    /// Keeps match slots out of the collection branch of Describe, so that they reach SlotText and
    /// show their cost against the player's energy.
    /// </summary>
    private static bool IsMatchSlot(GameObject go)
    {
        var ui = GameObject.Find(SceneObjectNames.UIManager)?.GetComponent<UIManager>();
        var b = go.GetComponent<Button>();
        return ui != null && b != null && Array.IndexOf(ui.cardSlots, b) >= 0;
    }

    /// <summary>A card slot of the match (never a same-named card of the selection screen).</summary>
    private string SlotText(GameObject hovered, GameController gc)
    {
        var ui = GameObject.Find(SceneObjectNames.UIManager)?.GetComponent<UIManager>();
        if (ui == null) return "";
        // The pointer may be on a child of the slot, so the search climbs to the nearest button
        // and ends there, slot or not. The index also picks the card from slotCards, which must
        // stay in step with cardSlots; players see it counted from 1.
        for (var t = hovered.transform; t != null; t = t.parent)
        {
            var b = t.gameObject.GetComponent<Button>();
            if (b == null) continue;
            int i = Array.IndexOf(ui.cardSlots, b);
            return i < 0 ? "" : CardText.Get((ui.slotCards[i], i + 1, gc.GetPlayerEnergy(EPlayer.Player1)), static k => HoverText.Card(k.Item1, k.Item2, k.Item3));
        }
        return "";
    }

    // Offsets of the box's near corner from the pointer: below right first, as before, then the
    // other corners, then further out below and above.
    private static readonly (float, float)[] Corners =
        { (20, -24), (20, 24), (-20, -24), (-20, 24), (20, -110), (-20, -110), (20, 110), (-20, 110), (20, -200), (-20, 200) };

    /// <summary>
    /// One list refilled by each call of CellsToKeepClear, so its result is good only until the
    /// next call.
    /// </summary>
    private readonly List<Rect> _keepClear = new();

    /// <summary>The screen boxes (canvas units) of the hovered cell and of every lit cell.</summary>
    private List<Rect> CellsToKeepClear(float scale)
    {
        _keepClear.Clear();
        var cam = Camera.main;
        var fc = GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<FieldController>();
        if (cam == null || fc == null) return _keepClear;
        var hit = gameObject.World.HoveredCollider;
        var hovered = hit == null || hit.IsDestroyed ? null
            : hit.gameObject.GetComponentInParent<DinoController>()?._cellController ?? hit.gameObject.GetComponentInParent<CellController>();
        for (int i = 0; i < fc.FieldCell.GonuPosSize; i++)
        {
            var cell = fc.FieldCell[i];
            // A cell counts as lit when it has a cursor object; the hovered one is kept clear even
            // when unlit.
            if (cell == null || (cell != hovered && !cell.HasCursorObject())) continue;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var d in HexCorners)
            {
                var q = cam.WorldToScreenPoint(cell.transform.position + d);
                minX = MathF.Min(minX, q.X); maxX = MathF.Max(maxX, q.X);
                minY = MathF.Min(minY, q.Y); maxY = MathF.Max(maxY, q.Y);
            }
            // Screen pixels are divided by the canvas scale, giving the same units and lower left
            // origin as the box in Layout.
            _keepClear.Add(new Rect(minX / scale, minY / scale, (maxX - minX) / scale, (maxY - minY) / scale));
        }
        return _keepClear;
    }

    /// <summary>
    /// Four points 12 units from the cell's centre along x and z; their projected bounds stand for
    /// the cell on screen.
    /// </summary>
    private static readonly Vector3[] HexCorners = { new(-12, 0, 0), new(12, 0, 0), new(0, 0, -12), new(0, 0, 12) };

    /// <summary>
    /// Shared area of two boxes, 0 when they only touch. Boxes of 100 by 50 at (0, 0) and (80, 30)
    /// share 20 by 20, so 400.
    /// </summary>
    private static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.x + a.width, b.x + b.width) - MathF.Max(a.x, b.x);
        float h = MathF.Min(a.y + a.height, b.y + b.height) - MathF.Max(a.y, b.y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    private void Layout()
    {
        var canvas = _layer.Canvas;
        // The floor keeps the divisions by scale finite when the canvas reports 0.
        float s = MathF.Max(0.01f, canvas.scaleFactor);
        var size = ((RectTransform)canvas.transform).sizeDelta;
        // Measured in place (widest line, line count): the box follows every move of the pointer.
        int forecastLines = _forecast.text.Length == 0 ? 0 : _forecast.text.AsSpan().Count('\n') + 1;
        int bodyLines = _body.text.AsSpan().Count('\n') + 1;
        float w = forecastLines == 0 ? 0 : ComfortUi.TextWidth(_forecast.text, ForecastSize, bold: true);
        w = MathF.Max(w, ComfortUi.TextWidth(_body.text, BodySize));
        // 28 is the 14 margin on both sides; the cap leaves 8 free at each screen edge.
        w = MathF.Min(w + 28, size.X - 16);
        float fh = forecastLines * (ForecastSize + 7), bh = bodyLines * (BodySize + 6);
        float h = fh + bh + 20;
        ((RectTransform)_forecast.transform).Place(0, 1, 14, -10, w - 28, fh, 0, 1);
        ((RectTransform)_body.transform).Place(0, 1, 14, -10 - fh, w - 28, bh, 0, 1);

        // Beside the pointer, on the screen, and clear of the pointed cell and the lit ones the
        // player is about to click: the first corner around the pointer that covers least of them.
        var p = Input.mousePosition;
        float px = p.X / s, py = p.Y / s;
        var keepClear = CellsToKeepClear(s);
        float bestX = 0, bestY = 0, bestCover = float.MaxValue;
        foreach (var (dx, dy) in Corners)
        {
            // x is the left edge and y the top edge, so the width or height is added in where the
            // box lies left of or above the pointer.
            float x = dx > 0 ? px + dx : px + dx - w;
            float y = dy < 0 ? py + dy : py + dy + h;
            // The inner Max keeps the upper bound from dropping below the lower one, which would
            // make Clamp throw. With w 300 on a canvas 1280 wide, a pointer at 1200 asks for 1220
            // and gets 972.
            x = Math.Clamp(x, 8, MathF.Max(8, size.X - 8 - w));
            y = Math.Clamp(y, h + 8, MathF.Max(h + 8, size.Y - 8));
            float cover = 0;
            foreach (var r in keepClear) cover += Overlap(r, new Rect(x, y - h, w, h));
            // A later corner must cover at least half a unit less to win, so near ties stay with
            // the earlier one. The first corner beats the starting MaxValue, so a place is found
            // even when each one covers something.
            if (cover < bestCover - 0.5f) (bestX, bestY, bestCover) = (x, y, cover);
            if (cover <= 0) break;
        }
        _box.Place(0, 0, bestX, bestY, w, h, 0, 1);
    }
}
