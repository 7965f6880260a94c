using System.Collections;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.UI;

namespace PropHide.Game.Ads;

public enum AdFormat { Interstitial, Rewarded }

/// <summary>
/// Our advert network: stands where a mediation SDK would. A load takes <see cref="loadSeconds"/>
/// of real time and brings an advert <see cref="fillPercent"/> times in a hundred; showing opens
/// the full-screen <see cref="UIAdPlaceholder"/>. Every event is posted to the main-thread queue,
/// so it reaches the game on a later frame the way an SDK callback would, never inside the call
/// that caused it.
/// </summary>
public sealed partial class LocalAdNetwork : Behaviour
{
    public float loadSeconds = 1.5f;
    public int fillPercent = 90;
    public float videoSeconds = 5f;
    public float interstitialSeconds = 3f;
    public float autoCloseSeconds;
    /// <summary>Whether a load can reach the network; a connection lost while loading fails the load.</summary>
    public Func<bool> isOnline = () => true;

    public event Action<string> InterstitialLoaded;
    public event Action<string, string> InterstitialFailed;
    public event Action<string> InterstitialDismissed;
    public event Action<string> RewardedLoaded;
    public event Action<string, string> RewardedFailedToLoad;
    public event Action<string, string> RewardedFailedToPlay;
    public event Action<string> RewardedClosed;
    public event Action<string> RewardedReceived;

    private enum SlotState { Empty, Loading, Ready }

    private sealed class Slot
    {
        public SlotState state;
        /// <summary>The slot's load, kept from load to load (one runs at a time).</summary>
        public SlotLoad load;
    }

    /// <summary>A load: its real seconds, then the answer (see <see cref="Finish"/>).</summary>
    private sealed class SlotLoad : StepRoutine
    {
        private readonly LocalAdNetwork _network;
        private readonly AdFormat _format;
        private readonly Slot _slot;
        private string _unit;

        public SlotLoad(LocalAdNetwork network, AdFormat format, Slot slot) : base(network)
        {
            _network = network;
            _format = format;
            _slot = slot;
        }

        protected override StepRoutine Spare() => new SlotLoad(_network, _format, _slot);

        /// <summary>Starts a load for <paramref name="unit"/> as the caller named it.</summary>
        public void StartFor(string unit)
        {
            var body = (SlotLoad)FreeBody();
            body._unit = unit;
            body.Start();
        }

        protected override object Step(int step)
        {
            if (step == 0) return Then(1, Wait.Realtime(_network.loadSeconds));
            _network.Finish(_format, _unit, _slot);
            return Done;
        }
    }

    private readonly Dictionary<(AdFormat, string), Slot> _slots = new();
    private System.Random _fill;
    private GameObject _canvas;

    /// <summary>The advert on screen, or null.</summary>
    public UIAdPlaceholder Showing { get; private set; }
    public bool IsShowing => Showing != null && !Showing.IsDestroyed;
    /// <summary>Loads started (not counting requests answered from an advert already loaded).</summary>
    public int InterstitialLoadsStarted { get; private set; }
    public int RewardedLoadsStarted { get; private set; }

    /// <summary>Takes the load time, fill rate and lengths from the settings.</summary>
    public void Configure(GameSettings settings)
    {
        if (settings == null) return;
        loadSeconds = Math.Max(0f, settings.adLoadSeconds);
        fillPercent = Math.Clamp(settings.adFillPercent, 0, 100);
        videoSeconds = Math.Max(0f, settings.adVideoSeconds);
        interstitialSeconds = Math.Max(0f, settings.adInterstitialSeconds);
        autoCloseSeconds = Math.Max(0f, settings.adAutoCloseSeconds);
        ConfigureStartup(settings);
    }

    public void LoadInterstitial(string unit) => Load(AdFormat.Interstitial, unit);
    public void LoadRewarded(string unit) => Load(AdFormat.Rewarded, unit);
    public bool IsInterstitialReady(string unit) => SlotOf(AdFormat.Interstitial, unit).state == SlotState.Ready;
    public bool IsRewardedReady(string unit) => SlotOf(AdFormat.Rewarded, unit).state == SlotState.Ready;

    public void ShowInterstitial(string unit)
    {
        string why = Open(AdFormat.Interstitial, unit);
        if (why != null) Post(_interstitialFailed, (unit, why));
    }

    public void ShowRewarded(string unit)
    {
        string why = Open(AdFormat.Rewarded, unit);
        if (why != null) Post(_rewardedFailedToPlay, (unit, why));
    }

    private Slot SlotOf(AdFormat format, string unit)
    {
        var key = (format, unit ?? "");
        if (!_slots.TryGetValue(key, out var slot)) _slots[key] = slot = new Slot();
        return slot;
    }

    private void Load(AdFormat format, string unit)
    {
        var slot = SlotOf(format, unit);
        if (slot.state == SlotState.Loading) return; // the load under way will report
        if (slot.state == SlotState.Ready)
        {
            // Already holding one: report it again, as an SDK does for a repeated load.
            PostLoaded(format, unit);
            return;
        }
        slot.state = SlotState.Loading;
        if (format == AdFormat.Interstitial) InterstitialLoadsStarted++; else RewardedLoadsStarted++;
        (slot.load ??= new SlotLoad(this, format, slot)).StartFor(unit);
    }

    // The end of a load: an advert, or the reason there is none.
    private void Finish(AdFormat format, string unit, Slot slot)
    {
        string error = null;
        if (!IsInitialized) error = "the advert network has not finished starting";
        else if (string.IsNullOrEmpty(unit)) error = "no ad unit id is set in the settings";
        else if (!SafeOnline()) error = "no network connection";
        else if (!Fills()) error = "no fill";
        slot.state = error == null ? SlotState.Ready : SlotState.Empty;
        if (error == null) PostLoaded(format, unit);
        else if (format == AdFormat.Interstitial) Post(_interstitialFailed, (unit, error));
        else Post(_rewardedFailedToLoad, (unit, error));
    }

    private bool SafeOnline()
    {
        try { return isOnline?.Invoke() ?? true; }
        catch (Exception e) { Log.Warning("LocalAdNetwork: the reachability check failed: " + e.Message); return false; }
    }

    private bool Fills()
    {
        // A source of its own keeps the game's seeded draws the same whether adverts load or not.
        _fill ??= new System.Random(unchecked(gameObject.scene.Random.Seed * 7919 + 17));
        return _fill.Next(1, 101) <= fillPercent;
    }

    private void PostLoaded(AdFormat format, string unit)
    {
        if (format == AdFormat.Interstitial) Post(_interstitialLoaded, unit);
        else Post(_rewardedLoaded, unit);
    }

    /// <summary>Opens the advert; the reason it cannot, or null.</summary>
    private string Open(AdFormat format, string unit)
    {
        if (IsShowing) return "another advert is on screen";
        var slot = SlotOf(format, unit);
        if (slot.state != SlotState.Ready) return "no advert is loaded";
        slot.state = SlotState.Empty; // an advert is shown once
        float seconds = format == AdFormat.Rewarded ? videoSeconds : interstitialSeconds;
        Showing = UIAdPlaceholder.Open(Canvas.transform, this, format, unit, seconds, autoCloseSeconds);
        // Estimated revenue of one view, in dollars: a full-screen advert earns far more than a banner.
        if (format == AdFormat.Rewarded) TrackImpression(unit, "Rewarded Video", 0.012);
        else TrackImpression(unit, "Fullscreen", 0.008);
        return null;
    }

    /// <summary>The top canvas adverts are shown on, above every screen and popup.</summary>
    public GameObject Canvas => _canvas != null && !_canvas.IsDestroyed ? _canvas : _canvas = UIFactory.Canvas("CanvasAds", UIAdPlaceholder.SortOrder);

    /// <summary>Called by the placeholder when the video has played to the end.</summary>
    internal void PlayedOut(UIAdPlaceholder ad)
    {
        if (ad.Format == AdFormat.Rewarded) Post(_rewardedReceived, ad.Unit);
    }

    /// <summary>Called by the placeholder when it has been closed.</summary>
    internal void Closed(UIAdPlaceholder ad)
    {
        if (Showing == ad) Showing = null;
        if (ad.Format == AdFormat.Interstitial) Post(_interstitialDismissed, ad.Unit);
        else Post(_rewardedClosed, ad.Unit);
    }

    private int _shown;

    // One closed advert of each format, hidden, for its next showing.
    private readonly UIAdPlaceholder[] _idleAdverts = new UIAdPlaceholder[2];

    internal UIAdPlaceholder TakeIdleAdvert(AdFormat format)
    {
        var ad = _idleAdverts[(int)format];
        _idleAdverts[(int)format] = null;
        return ad != null && !ad.IsDestroyed ? ad : null;
    }

    internal void KeepIdleAdvert(UIAdPlaceholder ad)
    {
        var kept = _idleAdverts[(int)ad.Format];
        if (kept != null && kept != ad && !kept.IsDestroyed) Destroy(kept.gameObject);
        _idleAdverts[(int)ad.Format] = ad;
    }

    /// <summary>Which promo the next advert shows, so adverts in a row differ.</summary>
    internal int NextPromoIndex() => _shown++;

    private void Post(Action a) => gameObject.scene.MainThread.Post(a);

    private void Post<T>(PostedEvent<T> e, T args) => e.Post(gameObject.scene.MainThread, args);

    // Each event kind posts through one kept callback (see PostedEvent), so reporting makes no closures.
    private readonly PostedEvent<string> _interstitialLoaded, _interstitialDismissed, _rewardedLoaded, _rewardedClosed, _rewardedReceived;
    private readonly PostedEvent<(string unit, string error)> _interstitialFailed, _rewardedFailedToLoad, _rewardedFailedToPlay, _bannerFailed;
    private readonly PostedEvent<(string unit, float height)> _bannerLoaded;
    private readonly PostedEvent<(string unit, ImpressionData data)> _impression, _impressionBackground;

    public LocalAdNetwork()
    {
        _interstitialLoaded = new(u => InterstitialLoaded?.Invoke(u));
        _interstitialDismissed = new(u => InterstitialDismissed?.Invoke(u));
        _rewardedLoaded = new(u => RewardedLoaded?.Invoke(u));
        _rewardedClosed = new(u => RewardedClosed?.Invoke(u));
        _rewardedReceived = new(u => RewardedReceived?.Invoke(u));
        _interstitialFailed = new(a => InterstitialFailed?.Invoke(a.unit, a.error));
        _rewardedFailedToLoad = new(a => RewardedFailedToLoad?.Invoke(a.unit, a.error));
        _rewardedFailedToPlay = new(a => RewardedFailedToPlay?.Invoke(a.unit, a.error));
        _bannerFailed = new(a => BannerFailed?.Invoke(a.unit, a.error));
        _bannerLoaded = new(a => BannerLoaded?.Invoke(a.unit, a.height));
        _impression = new(a => { try { ImpressionTracked?.Invoke(a.unit, a.data); } finally { Delivered(a.data); } });
        _impressionBackground = new(a => { try { ImpressionTrackedBackground?.Invoke(a.unit, a.data); } finally { Delivered(a.data); } });
    }
}
