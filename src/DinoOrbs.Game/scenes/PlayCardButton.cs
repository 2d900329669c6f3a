using System.Globalization;
using DinoOrbs.Engine;

namespace DinoOrbs.Game;

/// <summary>
/// A card button of the match screen: shows one card and routes its tap to the in-match UI,
/// to the selection lists while the selection screen is open and to the slot logic afterwards.
/// </summary>
public class PlayCardButton : Component
{
    public const string SelectCardsName = "SelectCards";

    public DinoInfo myDinoInfo;

    public void setDinoInfo(DinoInfo info)
    {
        myDinoInfo = info;
        SetText("NameText", info.DinoName ?? "");
        SetText("DamageText", info.Damage.ToString(CultureInfo.InvariantCulture));
        SetText("LifeText", info.Life.ToString(CultureInfo.InvariantCulture));
        SetText("EnergyText", info.Energy.ToString(CultureInfo.InvariantCulture));
        if (GetComponent<Image>() is { } frame) frame.color = Palette.ForClass(info.ClassType).Scaled(0.75f);
        if (transform.Find("ClassBadge")?.gameObject.GetComponent<Image>() is { } badge) badge.color = Palette.ForClass(info.ClassType);
    }

    private void SetText(string child, string text)
    {
        foreach (var t in GetComponentsInChildren<Text>(true))
            if (t.gameObject.name == child) t.text = text;
    }

    public void OnClick()
    {
        var ui = GameObject.Find("UIManager")?.GetComponent<UIManager>();
        if (ui == null) return;
        if (ui.IsCardSelectionOpen)
            ui.SelectCardButtonFunction(myDinoInfo, transform.parent?.name == SelectCardsName, gameObject);
        else
            ui.CardButtonFunction(myDinoInfo);
    }
}
