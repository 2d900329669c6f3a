namespace DinoOrbs.Game.Autoplay;

/// <summary>How the autoplay bot reaches the controls: the mouse, the keyboard alone, or a gamepad alone.</summary>
public enum AutoplayInput { Mouse, Keys, Pad }
