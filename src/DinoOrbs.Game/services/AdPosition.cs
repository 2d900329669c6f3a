/*
 * Names the spots IAdService.CreateBanner can be asked to use.
 */
namespace DinoOrbs.Game;

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight }
