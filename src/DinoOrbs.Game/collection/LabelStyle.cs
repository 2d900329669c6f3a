using DinoOrbs.Engine;

namespace DinoOrbs.Game.Collection;

/// <summary>Size and colour of an overlay label.</summary>
public readonly record struct LabelStyle(int FontSize, Color Color);
