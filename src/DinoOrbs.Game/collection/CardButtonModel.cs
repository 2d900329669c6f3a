/*
 * Fills a card's child images and texts from one dino row and passes taps on to whichever scene is
 * active. Children are looked up by name or by text order on each call, so the hierarchy is the
 * contract, and a missing child is skipped. setDinoInfo stores the row and redraws everything from
 * it; a tap later hands over that stored row or, in the manage scene, the card itself.
 */
using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Collection;

/// <summary>
/// A card button: shows one catalogue row (picture, class colour and symbol, damage, life and
/// energy) and forwards taps to the open scene's controller. Built by the scene builders.
/// </summary>
public sealed class CardButtonModel : Component
{
    public const string SelectedTagName = "SelectedTag";
    public const string SelectImageName = "SelectImage";
    public const string PictureName = "Picture";
    public const string SelectCardsParentName = SceneObjectNames.SelectCards;

    public DinoInfo myDinoInfo;
    public bool selectFlag;

    public DinoInfo getDinoInfo() => myDinoInfo;

    public void setDinoInfo(DinoInfo setDinoInfo)
    {
        myDinoInfo = setDinoInfo;
        // A card with no Picture child shows the picture on its own Image, the same one ShowClass
        // tints.
        var picture = transform.Find(PictureName)?.gameObject.GetComponent<Image>() ?? GetComponent<Image>();
        if (picture != null) picture.sprite = CardArt.ForModel(setDinoInfo.ModelType);
        setAttackPoint(setDinoInfo.Damage);
        setHealthPoint(setDinoInfo.Life);
        setCostPoint(setDinoInfo.Energy);
        ShowClass(setDinoInfo.ClassType);
        if (transform.Find("NameText")?.gameObject.GetComponent<Text>() is { } name) name.text = setDinoInfo.DinoName ?? "";
        // Loading a row clears the selection, so a caller that wants the card marked must set the
        // flag afterwards.
        setSelectFlag(false);
    }

    public void setAttackPoint(int attackPoint) => SetLabel(0, attackPoint);
    public void setHealthPoint(int healthPoint) => SetLabel(1, healthPoint);
    public void setCostPoint(int costPoint) => SetLabel(2, costPoint);

    public void setSelectFlag(bool flag)
    {
        selectFlag = flag;
        var mark = transform.Find(SelectImageName)?.gameObject.GetComponent<Image>();
        if (mark != null) mark.enabled = flag;
        // The tag sits below the mark, and disabling the mark's Image does not hide its children,
        // so the tag object is switched separately.
        var tag = transform.Find(SelectImageName + "/" + SelectedTagName)?.gameObject;
        if (tag != null && tag.activeSelf != flag) tag.SetActive(flag);
    }

    public bool getSelectFlag() => selectFlag;

    /// <summary>The tap, routed by the open scene.</summary>
    public void CardButtonFunction()
    {
        switch (SceneManager.ActiveSceneName)
        {
            case SceneNames.Play:
                var target = GameObject.Find(SceneObjectNames.UIManager)?.GetComponent<ICardButtonTarget>();
                if (target == null) return;
                // While cards are being chosen, the parent's name tells a card in the chosen row
                // from one still on offer.
                if (target.IsCardSelectionOpen)
                    target.SelectCardButtonFunction(myDinoInfo, transform.parent?.name == SelectCardsParentName, gameObject);
                else
                    target.CardButtonFunction(myDinoInfo);
                break;
            case SceneNames.Manage:
                GameObject.Find(CardManager.ObjectName)?.GetComponent<CardManager>()?.CardButtonFunction(this);
                break;
        }
    }

    /// <summary>Label <paramref name="index"/> in child order: 0 damage, 1 life, 2 energy.</summary>
    public Text? Label(int index)
    {
        // Inactive texts count too, so hiding one doesn't shift the others. The three numbers must
        // come before any other text, NameText included, or values land in the wrong label.
        var labels = GetComponentsInChildren<Text>(true);
        return index >= 0 && index < labels.Count ? labels[index] : null;
    }

    private void SetLabel(int index, int value)
    {
        var label = Label(index);
        if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowClass(int classType)
    {
        var frame = GetComponent<Image>();
        if (frame != null)
        {
            frame.color = Palette.ForClassFill(classType);
            if (transform.Find("NameText")?.gameObject.GetComponent<Text>() is { } name)
            {
                name.color = Palette.ReadableOn(frame.color);
                // The shadow is kept only under the standard text colour, not under the other ink
                // ReadableOn may pick.
                name.shadow = name.color == Palette.Text;
            }
        }
        if (transform.Find("ClassBadge/ClassSymbol")?.gameObject.GetComponent<Image>() is { } symbol)
        {
            symbol.sprite = CardArt.ClassSymbol(classType);
            // Without a sprite for the class the Image is turned off, so no blank symbol is drawn.
            symbol.enabled = symbol.sprite != null;
        }
        if (transform.Find("ClassBadge")?.gameObject.GetComponent<Image>() is { } badge)
            badge.color = Palette.ForClass(classType).Scaled(0.55f);
    }
}
