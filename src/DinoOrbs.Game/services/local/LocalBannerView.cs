using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Services.Local;

/// <summary>A banner that loads at once and stays hidden until shown; the game never shows it.</summary>
public sealed class LocalBannerView : IBannerView
{
    public LocalBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    // A new banner shows once loaded, as the real one does, until it is hidden.
    private bool _hidden;
    public bool IsVisible => IsLoaded && !_hidden;

    public void LoadAd(AdRequest request) => IsLoaded = true;
    public void Show() => _hidden = false;
    public void Hide() => _hidden = true;
}
