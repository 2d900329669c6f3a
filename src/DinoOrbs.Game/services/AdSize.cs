/*
 * Names the banner sizes that can be asked for in IAdService.CreateBanner.
 */
namespace DinoOrbs.Game.Services;

public enum AdSize { Banner, SmartBanner }
