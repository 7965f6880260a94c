using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Text;
using PropHide.Game.UI;

namespace PropHide.Game.Ads;

/// <summary>
/// The full-screen advert of the local network: a bright promo card marked "AD", a countdown in
/// real time and a close button named <see cref="CloseButtonName"/> (people, tests and the bot
/// close adverts through it). An interstitial's close button appears when its countdown ends; a
/// rewarded video can be closed at any time but earns its reward only when watched to the end.
/// While it is up the game's clock stands still, as a phone game is paused behind an advert.
/// </summary>
public sealed class UIAdPlaceholder : Behaviour
{
    public const int SortOrder = 1000;
    public const string CloseButtonName = "AdClose";
    public const string ScreenName = "advert";

    public AdFormat Format { get; private set; }
    public string Unit { get; private set; }
    /// <summary>Real seconds of the countdown (the video's length for a rewarded advert).</summary>
    public float Length { get; private set; }
    public float AutoCloseSeconds { get; private set; }
    /// <summary>Real seconds watched so far (time in the background does not count).</summary>
    public float Elapsed { get; private set; }
    public bool IsPlayedOut { get; private set; }
    public bool IsClosed { get; private set; }
    public UIButton CloseButton { get; private set; }
    /// <summary>Which showing of the network this is (the object itself is kept from one showing to the next).</summary>
    public int ShowingNumber { get; private set; }

    private LocalAdNetwork _network;
    private UIText _number, _status;
    private UIImage _ring, _progress;
    private GameObject _timer;
    private bool _paused;
    private double _lastReal;
    private float _timeScaleBefore = 1f;
    private bool _coveredScreen;

    private record Promo(string Name, string Tagline, Color Card, Color Art, Color Accent, string Icon);

    private static readonly Promo[] Promos =
    {
        new("Bubble Pop Party", "Pop, match and win!", new Color(1f, 0.36f, 0.62f), new Color(1f, 0.72f, 0.86f), new Color(0.35f, 0.85f, 1f), "star"),
        new("Tiny Farm Tycoon", "Grow the biggest farm in town!", new Color(0.2f, 0.72f, 1f), new Color(0.68f, 0.9f, 1f), new Color(1f, 0.84f, 0.2f), "heart"),
        new("Rocket Racers", "Race your friends to the stars!", new Color(1f, 0.55f, 0.12f), new Color(1f, 0.84f, 0.55f), new Color(0.55f, 0.4f, 1f), "play"),
    };

    /// <summary>
    /// Opens an advert on <paramref name="canvas"/>: the one of this format kept from its last
    /// showing when there is one (so an advert during play builds nothing), else a new one.
    /// </summary>
    internal static UIAdPlaceholder Open(Transform canvas, LocalAdNetwork network, AdFormat format, string unit, float seconds, float autoClose)
    {
        int showing = network.NextPromoIndex();
        var promo = Promos[showing % Promos.Length];
        var ad = network.TakeIdleAdvert(format);
        if (ad == null || ad.transform.parent != canvas)
        {
            if (ad != null) Destroy(ad.gameObject);
            var root = UIFactory.Node("UIAdPlaceholder", canvas).Stretch();
            ad = root.gameObject.AddComponent<UIAdPlaceholder>();
            ad.Format = format;
            ad.Build(promo);
        }
        else
        {
            ad.ResetForShowing();
            ad.transform.SetAsLastSibling();
            ad.gameObject.SetActive(true);
        }
        ad._network = network;
        ad.ShowingNumber = showing;
        ad.Unit = unit;
        ad.Length = seconds;
        ad.AutoCloseSeconds = autoClose;
        ad.ShowPromo(promo);
        ad.Begin();
        return ad;
    }

    // Back to how a new advert starts: nothing watched, not closed, the close button as built.
    private void ResetForShowing()
    {
        Elapsed = 0f;
        IsPlayedOut = false;
        IsClosed = false;
        _paused = false;
        _coveredScreen = false;
        _shownSeconds = -1;
        _shownPlayedOut = false;
        CloseButton.gameObject.SetActive(Format == AdFormat.Rewarded);
    }

    // The parts that change with the promo shown.
    private UIImage _card, _art, _hero;
    private UIImage[] _accents;
    private UIText _title, _tagline;
    private static readonly string[] PromoIconNames = Array.ConvertAll(Promos, p => p.Icon);
    // Every promo's icon is made at the first showing, so later adverts in play make none.
    private readonly PromoIcons _promoIcons = new(PromoIconNames);
    // The advert's own words: an advert is kept and shown again, so they follow a language picked meanwhile.
    private UIText _adLabel, _cta, _note;

    private void ShowPromo(Promo promo)
    {
        _card.color = promo.Card;
        _art.color = promo.Art;
        foreach (var a in _accents) a.color = promo.Accent;
        int k = Array.IndexOf(Promos, promo);
        _hero.sprite = _promoIcons[k];
        _title.text = promo.Name;
        _tagline.text = promo.Tagline;
        _adLabel.text = Loc(LocalizeMy.AdTitleKey, "Advertisement");
        _cta.text = Loc(LocalizeMy.AdPlayFreeKey, "PLAY FREE");
        _note.text = Loc(LocalizeMy.AdSampleNoteKey, "Sample advert - local test network");
    }

    private static string Loc(string key, string fallback) => LocalizeMy.Instance.GetString(key) ?? fallback;

    private void Build(Promo promo)
    {
        var t = transform;
        // The backdrop takes every tap, so nothing below the advert can be pressed.
        UIFactory.Panel("Backdrop", t, new Color(0.05f, 0.04f, 0.12f)).Fill();

        var card = _card = UIFactory.Panel("Card", t, promo.Card, 64f).At(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(940, 1440));
        card.borderColor = Color.white;
        card.borderWidth = 10f;
        var c = card.transform;
        var badge = UIFactory.Panel("AdBadge", c, new Color(1f, 0.86f, 0.1f), 20f).At(new Vector2(0, 1), new Vector2(120, -76), new Vector2(150, 84));
        var badgeText = UIFactory.Text("Text", badge.transform, "AD", 58f, new Color(0.12f, 0.1f, 0.2f)).Fill();
        badgeText.bold = true;
        badgeText.outlineWidth = 0f;
        _adLabel = UIFactory.Text("AdLabel", c, Loc(LocalizeMy.AdTitleKey, "Advertisement"), 46f, Color.white, TextAlign.Left)
            .At(new Vector2(0, 1), new Vector2(450, -76), new Vector2(480, 84));

        var art = _art = UIFactory.Panel("Art", c, promo.Art, 300f).At(new Vector2(0.5f, 0.63f), Vector2.Zero, new Vector2(600, 600));
        art.raycastTarget = false;
        _accents = new[]
        {
            Bubble(art.transform, new Vector2(0.16f, 0.82f), 150f, promo.Accent),
            Bubble(art.transform, new Vector2(0.86f, 0.22f), 190f, promo.Accent),
        };
        Bubble(art.transform, new Vector2(0.88f, 0.8f), 90f, Color.white);
        Bubble(art.transform, new Vector2(0.12f, 0.2f), 80f, Color.white);
        _hero = UIFactory.Icon("Hero", art.transform, promo.Icon, Color.white).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(330, 330));

        var title = _title = UIFactory.Text("Title", c, promo.Name, 96f, Color.white).At(new Vector2(0.5f, 0.34f), Vector2.Zero, new Vector2(860, 130));
        title.bold = true;
        title.outlineColor = new Color(0.15f, 0.05f, 0.2f, 0.7f);
        title.outlineWidth = 5f;
        _tagline = UIFactory.Text("Tagline", c, promo.Tagline, 50f, Color.white).At(new Vector2(0.5f, 0.26f), Vector2.Zero, new Vector2(860, 90));
        // Part of the picture: the local network opens nothing.
        var cta = UIFactory.Panel("Cta", c, new Color(0.3f, 0.82f, 0.36f), 40f).At(new Vector2(0.5f, 0.13f), Vector2.Zero, new Vector2(560, 150));
        cta.borderColor = new Color(1f, 1f, 1f, 0.85f);
        cta.borderWidth = 6f;
        var ctaText = _cta = UIFactory.Text("Text", cta.transform, Loc(LocalizeMy.AdPlayFreeKey, "PLAY FREE"), 64f, Color.white).Fill(12);
        ctaText.bold = true;
        _note = UIFactory.Text("Note", c, Loc(LocalizeMy.AdSampleNoteKey, "Sample advert - local test network"), 32f, new Color(1f, 1f, 1f, 0.8f))
            .At(new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(860, 50));

        // Countdown ring, top left.
        var timer = UIFactory.Panel("Timer", t, new Color(0f, 0f, 0f, 0.55f), 80f).At(new Vector2(0, 1), new Vector2(110, -110), new Vector2(160, 160));
        _timer = timer.gameObject;
        _ring = UIFactory.Panel("Ring", timer.transform, new Color(1f, 0.86f, 0.1f), 80f).Fill();
        _ring.fillMethod = FillMethod.Radial360;
        _ring.raycastTarget = false;
        UIFactory.Panel("Inner", timer.transform, new Color(0.08f, 0.07f, 0.16f), 64f).Fill(16).raycastTarget = false;
        _number = UIFactory.Text("Number", timer.transform, "", 64f, Color.white).Fill(20);
        _number.bold = true;

        // Close, top right.
        var close = UIFactory.Button(CloseButtonName, t, null, new Color(0f, 0f, 0f, 0.6f), Close_OnClick);
        var closeImage = close.GetComponent<UIImage>();
        closeImage.cornerRadius = 70f;
        closeImage.borderColor = Color.white;
        closeImage.borderWidth = 6f;
        close.GetComponent<UINode>().Anchor(new Vector2(1, 1), new Vector2(-110, -110), new Vector2(140, 140));
        UIFactory.Icon("X", close.transform, "close", Color.white).Fill(34);
        CloseButton = close;

        if (Format == AdFormat.Rewarded)
        {
            _status = UIFactory.Text("Status", t, "", 54f, Color.white).At(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(940, 90));
            _status.bold = true;
            var track = UIFactory.Panel("Progress", t, new Color(1f, 1f, 1f, 0.25f), 14f).At(new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(900, 28));
            _progress = UIFactory.Panel("Fill", track.transform, new Color(1f, 0.86f, 0.1f), 14f).Fill();
            _progress.fillMethod = FillMethod.Horizontal;
        }
        else close.gameObject.SetActive(false); // an interstitial can be skipped once its countdown ends
    }

    private static UIImage Bubble(Transform parent, Vector2 anchor, float size, Color color)
    {
        var bubble = UIFactory.Panel("Bubble", parent, color, size / 2f).At(anchor, Vector2.Zero, new Vector2(size, size));
        bubble.raycastTarget = false;
        return bubble;
    }

    private void Begin()
    {
        _lastReal = gameObject.scene.Clock.realtimeSinceStartup;
        var clock = gameObject.scene.Clock;
        _timeScaleBefore = clock.timeScale;
        clock.timeScale = 0f;
        if (UIManager.IsInstance())
        {
            _coveredScreen = true;
            UIManager.instance.AdvertStarted();
        }
        if (Length <= 0f) PlayOut();
        Refresh();
    }

    protected internal override void Update()
    {
        double now = gameObject.scene.Clock.realtimeSinceStartup;
        float dt = (float)(now - _lastReal);
        _lastReal = now;
        if (_paused || IsClosed) return;
        Elapsed += dt;
        if (!IsPlayedOut && Elapsed >= Length) PlayOut();
        if (IsPlayedOut && AutoCloseSeconds > 0f && Elapsed >= Length + AutoCloseSeconds) { Close(); return; }
        Refresh();
    }

    // A video stops while the game is in the background; the time away is not watched.
    protected internal override void OnApplicationPause(bool paused)
    {
        _paused = paused;
        _lastReal = gameObject.scene.Clock.realtimeSinceStartup;
    }

    private void PlayOut()
    {
        IsPlayedOut = true;
        CloseButton.gameObject.SetActive(true);
        _network.PlayedOut(this);
    }

    private int _shownSeconds = -1;
    private bool _shownPlayedOut;

    private void Refresh()
    {
        float left = MathF.Max(0f, Length - Elapsed);
        _timer.SetActive(!IsPlayedOut);
        _ring.fillAmount = Length > 0f ? left / Length : 0f;
        int seconds = (int)MathF.Ceiling(left);
        // Texts change once a second: only then are new strings made.
        bool textChanged = seconds != _shownSeconds || IsPlayedOut != _shownPlayedOut;
        _shownSeconds = seconds;
        _shownPlayedOut = IsPlayedOut;
        if (textChanged) _number.text = SecondsText(seconds);
        if (_status != null)
        {
            if (textChanged)
                _status.text = IsPlayedOut
                    ? Loc(LocalizeMy.AdRewardReadyKey, "Reward earned!")
                    : RewardIn(seconds);
            _status.color = IsPlayedOut ? new Color(0.55f, 1f, 0.5f) : Color.white;
            _progress.fillAmount = Length > 0f ? Elapsed / Length : 1f;
        }
    }

    // The countdown's numbers, written once: an advert's texts change every second.
    private static readonly string[] Seconds = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static string SecondsText(int seconds) => seconds >= 0 && seconds < Seconds.Length ? Seconds[seconds] : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // "Reward in 3s" for each second, kept by this advert while the table text they were made
    // from stays the same (two games in one process each keep their own).
    private string _rewardInFormat;
    private string[] _rewardInTexts;

    private string RewardIn(int seconds)
    {
        string format = Loc(LocalizeMy.AdRewardInKey, "Reward in {0}s");
        if (seconds < 0 || seconds >= Seconds.Length) return FormatRewardIn(format, seconds);
        if (!ReferenceEquals(format, _rewardInFormat)) { _rewardInFormat = format; _rewardInTexts = new string[Seconds.Length]; }
        return _rewardInTexts[seconds] ??= FormatRewardIn(format, seconds);
    }

    private static string FormatRewardIn(string format, int seconds)
    {
        try { return string.Format(format, seconds); }
        catch (FormatException) { return "Reward in " + seconds + "s"; } // a broken table text still shows the count
    }

    /// <summary>The close button: ends the advert (a rewarded video closed early earns nothing).</summary>
    public void Close_OnClick()
    {
        if (IsClosed) return;
        Close();
    }

    // Hidden and kept by the network for its next showing, rather than destroyed.
    private void Close()
    {
        Finish();
        gameObject.SetActive(false);
        _network?.KeepIdleAdvert(this);
    }

    private void Finish()
    {
        if (IsClosed) return;
        IsClosed = true;
        var clock = gameObject.scene.Clock;
        if (clock.timeScale == 0f) clock.timeScale = _timeScaleBefore;
        // The screen below shows again unless it already changed while the advert ran.
        if (_coveredScreen && UIManager.IsInstance() && UIManager.instance.Screen == ScreenName)
            UIManager.instance.AdvertEnded();
        _network?.Closed(this);
    }

    // Removed some other way (the scene is ending): the game's clock and the caller are still released.
    protected internal override void OnDestroy() => Finish();
}
