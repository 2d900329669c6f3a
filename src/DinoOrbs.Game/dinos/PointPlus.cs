/*
 * Shows an energy change as a signed number that climbs and fades from a start point chosen by
 * side. ChangePointEffect writes the text and calls Show(true), which resets place and opacity;
 * Update then moves it each frame until it passes its side's height and calls Show(false). Awake
 * or SetPlayer must have set origPos from playerFlag before the first showing.
 */
using System.Globalization;
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Dinos;

/// <summary>A floating energy-change number that rises and fades, one for each side.</summary>
public class PointPlus : Component, IUpdatable
{
    public bool playerFlag;
    private Text? _text;
    private bool _showFlag;
    public Vector3 origPosForPlayer = new(260, 200, 0);
    public Vector3 origPosForNpc = new(-290, -50, 0);
    public Vector3 origPos;

    public bool IsShowing => _showFlag;
    public Text? Label => _text;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        origPos = playerFlag ? origPosForPlayer : origPosForNpc;
    }

    /// <summary>Sets the side after creation (the scene sets the flag before the first frame).</summary>
    public void SetPlayer(bool isPlayer)
    {
        playerFlag = isPlayer;
        origPos = playerFlag ? origPosForPlayer : origPosForNpc;
    }

    public void ChangePointEffect(int point)
    {
        // Widened to long because Math.Abs throws on int.MinValue, which has no positive int
        // counterpart.
        string n = Math.Abs((long)point).ToString(CultureInfo.InvariantCulture);
        if (_text != null) _text.text = (point > 0 ? "+" : "-") + n;
        Show(true);
    }

    public void Show(bool flag)
    {
        if (flag)
        {
            transform.localPosition = origPos;
            if (_text != null)
            {
                _text.enabled = true;
                _text.color = _text.color.WithAlpha(1f);
            }
            _showFlag = true;
        }
        else
        {
            _showFlag = false;
            if (_text != null) _text.enabled = false;
        }
    }

    public void Update()
    {
        if (!_showFlag) return;
        var p = transform.localPosition;
        // Steps are per call, not scaled by time. The player's number goes from 200 past 500 on
        // the 76th call, at about 0.62 opacity; the other side's needs about 2000 calls to pass
        // -40 and is fully transparent after about 200.
        p.Y += playerFlag ? 4f : 0.005f;
        transform.localPosition = p;
        if (_text != null) _text.color = _text.color.WithAlpha(MathF.Max(0f, _text.color.a - 0.005f));
        if (p.Y > (playerFlag ? 500f : -40f)) Show(false);
    }
}
