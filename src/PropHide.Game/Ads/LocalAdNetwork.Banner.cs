using System.Collections;
using PropHide.Engine;
using PropHide.Game.UI;

namespace PropHide.Game.Ads;

public enum BannerPosition { BottomCenter = 0, TopCenter = 1 }

/// <summary>Banner sizes the network serves; the game uses the full screen width by 50 units.</summary>
public enum BannerSize { FullWidthBy50 = 0 }

// The banner of the local network: loads like any advert, then refreshes itself while it is on
// screen, as mediated banners do. A load that fails is reported and the next refresh tries again.
public sealed partial class LocalAdNetwork
{
    public const float BannerHeightUnits = 50f;
    /// <summary>The reference canvas is 1080 wide where a phone screen is about 360 density units: three canvas units to one.</summary>
    public const float CanvasUnitsPerBannerUnit = 3f;
    /// <summary>Above every screen and popup, below full-screen adverts.</summary>
    public const int BannerSortOrder = UIAdPlaceholder.SortOrder - 100;

    /// <summary>Real seconds between two banners while one is on screen.</summary>
    public float bannerRefreshSeconds = 30f;

    public event Action<string, float> BannerLoaded;
    public event Action<string, string> BannerFailed;

    private LocalBannerView _bannerView;
    private GameObject _bannerCanvas;
    private string _bannerUnit;
    private Routine _bannerRoutine;
    private int _bannerPromo;
    private Wait.UntilWait _untilBannerWanted;

    public int BannerLoadsStarted { get; private set; }
    /// <summary>The banner strip once one has loaded (null before).</summary>
    public LocalBannerView BannerView => _bannerView != null && !_bannerView.IsDestroyed ? _bannerView : null;
    public bool IsBannerShowing => BannerView != null && BannerView.gameObject.activeSelf;

    /// <summary>Starts loading banners for a unit; the strip stays hidden until the game shows it.</summary>
    public void RequestBanner(string unit, BannerPosition position, BannerSize size, string keywords = "")
    {
        StopRoutine(_bannerRoutine);
        _bannerUnit = unit ?? "";
        _bannerRoutine = StartRoutine(BannerLoop(_bannerUnit, position));
    }

    public void ShowBanner(string unit, bool show)
    {
        var view = BannerView;
        if (view == null || unit != _bannerUnit) return;
        bool was = view.gameObject.activeSelf;
        view.gameObject.SetActive(show);
        if (show && !was) TrackBannerImpression();
    }

    private IEnumerator BannerLoop(string unit, BannerPosition position)
    {
        // A banner that is hidden is not refreshed until it is shown again.
        _untilBannerWanted ??= Wait.Until(() => BannerView == null || BannerView.gameObject.activeSelf);
        while (true)
        {
            BannerLoadsStarted++;
            yield return Wait.Realtime(loadSeconds);
            string error = null;
            if (!IsInitialized) error = "the advert network has not finished starting";
            else if (string.IsNullOrEmpty(unit)) error = "no banner unit id is set in the settings";
            else if (!SafeOnline()) error = "no network connection";
            else if (!Fills()) error = "no fill";
            if (error == null)
            {
                var view = BannerView ?? CreateBannerView(position);
                view.ShowPromo(_bannerPromo++);
                Post(_bannerLoaded, (unit, BannerHeightUnits));
                if (view.gameObject.activeSelf) TrackBannerImpression();
            }
            else Post(_bannerFailed, (unit, error));
            yield return Wait.Realtime(bannerRefreshSeconds);
            yield return _untilBannerWanted;
        }
    }

    private LocalBannerView CreateBannerView(BannerPosition position)
    {
        if (_bannerCanvas == null || _bannerCanvas.IsDestroyed) _bannerCanvas = UIFactory.Canvas("CanvasBanner", BannerSortOrder);
        _bannerView = LocalBannerView.Create(_bannerCanvas.transform, position, BannerHeightUnits * CanvasUnitsPerBannerUnit);
        _bannerView.gameObject.SetActive(false);
        return _bannerView;
    }

    internal void TrackBannerImpression() => TrackImpression(_bannerUnit, "Banner", 0.0005);
}
