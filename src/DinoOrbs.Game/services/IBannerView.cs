/*
 * Controls one banner from IAdService.CreateBanner, with loading and showing as separate steps.
 */
namespace DinoOrbs.Game.Services;

public interface IBannerView
{
    string AdUnitId { get; }
    bool IsLoaded { get; }
    bool IsVisible { get; }
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
}
