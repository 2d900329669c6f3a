namespace DinoOrbs.Game.Match;

/// <summary>
/// Names of the scene objects that components find each other by, beside the rule's own
/// <see cref="Constants.StringLiterals"/>: the scene builders make them with these names and the
/// code looks them up with the same ones.
/// </summary>
public static class SceneObjectNames
{
    public const string UIManager = "UIManager";
    public const string SoundManager = "SoundManager";
    /// <summary>The in-match screen: HP panels, point and player panels, energy labels, card slots.</summary>
    public const string PlayCardUI = "PlayCardUI";
    /// <summary>Under <see cref="PlayCardUI"/>: the parent of every HP panel.</summary>
    public const string HPIcons = "HPIcons";
    /// <summary>Under <see cref="PlayCardUI"/>: the five card slots.</summary>
    public const string CardButtonPanel = "CardButtonPanel";
    public const string ActionButtonPanel = "ActionButtonPanel";
    public const string PlayerPointPlus = "PlayerPointPlus";
    public const string NpcPointPlus = "NpcPointPlus";
    public const string EndTurnButton = "EndTurnButton";
    /// <summary>The card choice before a match, with its two lists.</summary>
    public const string CardSelectUI = "CardSelectUI";
    public const string AllCards = "AllCards";
    public const string SelectCards = "SelectCards";
    public const string PopUpUI = "PopUpUI";
    /// <summary>The title's notice about a match left unfinished.</summary>
    public const string AbnormalConfirmUI = "AbnormalConfirmUI";
}
