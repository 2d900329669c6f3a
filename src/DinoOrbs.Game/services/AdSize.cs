/*
 * Names the banner formats that IAdService.CreateBanner takes as its size.
 */
namespace DinoOrbs.Game;

public enum AdSize { Banner, SmartBanner }
