/*
 * Assembles the object tree of a card button in code. Build makes the root, which is at once the
 * coloured frame, the click surface and the holder of the CardButtonModel, then hangs the art,
 * badges, name, class mark and selection mark under it. Badge makes one number with its icon, and
 * Frac ties the proportional parts to their parent's size. The pictures, name and numbers are left
 * blank or at "0" here, so a built card shows no particular dino until other code fills it through
 * the child names and the label order.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Collection;

namespace DinoOrbs.Game.Scenes;

/// <summary>
/// Card button templates: class-coloured frame with the class symbol, the dino picture, its name
/// and three badges (damage, life, energy). The three numbers are the first three labels in
/// child order; the child "SelectImage" is the selection mark. The layout follows the cell size.
/// </summary>
public static class CardButtonPrefabs
{
    /// <summary>
    /// The factory runs Build with a name of its own choice: the second template is called
    /// NewCardButton, but the object it makes is called RevealedCard, so a search by object name
    /// has to use the latter.
    /// </summary>
    public static readonly Prefab ManageCardButtonPrefab = new("ManageCardButton", () => Build("ManageCardButton"));
    public static readonly Prefab NewCardButtonPrefab = new("NewCardButton", () => Build("RevealedCard"));
    /// <summary>For other screens (the match's card selection): same card, any name.</summary>
    public static Prefab Named(string name) => new(name, () => Build(name));

    /// <summary>
    /// The 153 by 213 size is only the starting cell. Parts placed with Frac scale with it, while
    /// the class badge, the selection tag's height, the borders and the font sizes keep their fixed
    /// units. Child names taken from CardButtonModel constants are shared with that class, so
    /// change them there and not here.
    /// </summary>
    public static GameObject Build(string name)
    {
        var go = GameObject.CreateUI(name);
        ((RectTransform)go.transform).sizeDelta = new Vector2(153, 213);
        var frame = go.AddComponent<Image>();
        frame.color = Palette.ClassRed;
        frame.cornerRadius = 12;
        frame.borderColor = Color.FromHex(0xFFFFFF, 0.35f);
        frame.borderWidth = 2;
        var button = go.AddComponent<Button>();
        button.targetGraphic = frame;
        // Added before the listener below, which binds to this very instance; a press on the card
        // therefore reaches its own model.
        var model = go.AddComponent<CardButtonModel>();
        button.onClick.AddListener(model.CardButtonFunction);

        // The panel spans 0.36 to 0.95 of the card's height and the picture 0.38 to 0.88, so the
        // picture keeps inside the panel with more room left above it than below.
        var art = UiFactory.Panel("Art", go.transform, Color.FromHex(0x101922, 0.55f), 8, border: false);
        Frac(art, 0.06f, 0.36f, 0.94f, 0.95f);
        var pic = GameObject.CreateUI(CardButtonModel.PictureName, go.transform);
        var picImg = pic.AddComponent<Image>();
        picImg.preserveAspect = true;
        picImg.raycastTarget = false;
        Frac((RectTransform)pic.transform, 0.07f, 0.38f, 0.93f, 0.88f);

        // These three calls must stay in this order and ahead of the name label, since the numbers
        // are found as the first three labels in child order. A label created earlier would be
        // taken for the damage.
        Badge(go.transform, "DamageBadge", "DamageText", CardIcons.Sword, Color.FromHex(0xFFB199), 0.03f, 0.35f);
        Badge(go.transform, "LifeBadge", "LifeText", CardIcons.Heart, Color.FromHex(0xFF8A9A), 0.35f, 0.65f);
        Badge(go.transform, "EnergyBadge", "EnergyText", CardIcons.Bolt, Color.FromHex(0xFFE07A), 0.65f, 0.97f);

        var nameText = UiFactory.Label("NameText", go.transform, "", 17, TextAnchor.MiddleCenter, Palette.Text, bold: true);
        nameText.shadow = true;
        nameText.wrap = false;
        // The name fills the band between the badges, which end at 0.2 of the height, and the art,
        // which starts at 0.36.
        Frac((RectTransform)nameText.transform, 0.03f, 0.21f, 0.97f, 0.36f);

        var badge = GameObject.CreateUI("ClassBadge", go.transform);
        var badgeImg = badge.AddComponent<Image>();
        // Half of the badge's 30-unit side, which makes the rounded square a circle; change both
        // together.
        badgeImg.cornerRadius = 15;
        badgeImg.borderColor = Color.FromHex(0xFFFFFF, 0.7f);
        badgeImg.borderWidth = 2;
        badgeImg.raycastTarget = false;
        ((RectTransform)badge.transform).Place(new Vector2(0, 1), new Vector2(5, -5), new Vector2(30, 30), new Vector2(0, 1));
        var sym = GameObject.CreateUI("ClassSymbol", badge.transform);
        var symImg = sym.AddComponent<Image>();
        symImg.raycastTarget = false;
        symImg.preserveAspect = true;
        ((RectTransform)sym.transform).Stretch(6, 6, 6, 6);

        // The mark has two switches, both off at first: the enabled flag of this image for the
        // outline, and the active flag of the tag below. The negative stretch lets the outline
        // reach 5 units beyond the card on all sides.
        var select = GameObject.CreateUI(CardButtonModel.SelectImageName, go.transform);
        var selImg = select.AddComponent<Image>();
        selImg.color = Color.FromHex(0xFFFFFF, 0.12f);
        selImg.borderColor = Palette.Accent;
        selImg.borderWidth = 5;
        selImg.cornerRadius = 14;
        selImg.raycastTarget = false;
        selImg.enabled = false;
        ((RectTransform)select.transform).Stretch(-5, -5, -5, -5);
        // A tag across the top, so a selected card cannot be mistaken for a hovered one.
        var tag = UiFactory.Panel(CardButtonModel.SelectedTagName, select.transform, Palette.Accent, 8, border: false);
        // The anchors share one height, so the width follows the mark (92% of it) while the height
        // is the fixed 24 of sizeDelta. With the centre 2 units below the top edge, the tag
        // reaches 10 units above that edge and 14 below.
        tag.anchorMin = new Vector2(0.04f, 1);
        tag.anchorMax = new Vector2(0.96f, 1);
        tag.pivot = new Vector2(0.5f, 0.5f);
        tag.sizeDelta = new Vector2(0, 24);
        tag.anchoredPosition = new Vector2(0, -2);
        tag.gameObject.GetComponent<Image>()!.raycastTarget = false;
        var tagText = UiFactory.Label("SelectedText", tag, "✓ SELECTED", 14, TextAnchor.MiddleCenter, Palette.Night, bold: true);
        tagText.wrap = false;
        tagText.raycastTarget = false;
        tag.gameObject.SetActive(false);
        selImg.borderWidth = 6;
        return go;
    }

    /// <summary>
    /// x0 and x1 are fractions of the card's width, not of the badge; the label and icon inside are
    /// then placed by fractions of the badge itself.
    /// </summary>
    private static void Badge(Transform parent, string name, string textName, Sprite icon, Color iconTint, float x0, float x1)
    {
        var b = UiFactory.Panel(name, parent, Color.FromHex(0x0E151C, 0.7f), 8, border: false);
        // The 0.01 taken off both ends leaves a gap of 0.02 between neighbours: damage runs from
        // 0.04 to 0.34 and life from 0.36 to 0.64.
        Frac(b, x0 + 0.01f, 0.04f, x1 - 0.01f, 0.2f);
        b.gameObject.GetComponent<Image>()!.raycastTarget = false;
        var text = UiFactory.Label(textName, b, "0", 20, TextAnchor.MiddleRight, Palette.Text, bold: true);
        Frac((RectTransform)text.transform, 0.42f, 0f, 0.92f, 1f);
        var ic = GameObject.CreateUI("Icon", b);
        var img = ic.AddComponent<Image>();
        img.sprite = icon;
        img.color = iconTint;
        img.preserveAspect = true;
        img.raycastTarget = false;
        Frac((RectTransform)ic.transform, 0.06f, 0.15f, 0.48f, 0.85f);
    }

    /// <summary>Places a rectangle by fractions of its parent.</summary>
    public static RectTransform Frac(RectTransform rt, float x0, float y0, float x1, float y1)
    {
        // With the anchors at the corners and no extra size or offset, the rectangle is exactly
        // the anchored area and follows the parent when it is resized. Heights count from the
        // bottom: 0.04 to 0.2 on a 213-high card is about 8.5 to 42.6 units up.
        rt.anchorMin = new Vector2(x0, y0);
        rt.anchorMax = new Vector2(x1, y1);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }
}
