/*
 * Names the screen spots that can be asked for in IAdService.CreateBanner.
 */
namespace DinoOrbs.Game.Services;

public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight }
