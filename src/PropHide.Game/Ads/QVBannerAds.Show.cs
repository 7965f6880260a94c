using System.Collections;
using System.Globalization;
using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Services;
using PropHide.Game.UI;

namespace PropHide.Game.Ads;

// Showing the in-house banner: a picture decoded off the game thread, or a video decoded by
// ffmpeg into frames; a tap opens the promoted app's store page.
public sealed partial class QVBannerAds
{
    /// <summary>Above the screens, below popups and the consent screen; placed in the open part of the start screen, under the stage strip.</summary>
    public const int SortOrder = 6;
    /// <summary>Real seconds a video may take to get ready before this request gives up on it.</summary>
    public float videoPrepareSeconds = 5f;
    private const float VideoCheckSeconds = 0.01666f;
    private static readonly Wait.RealtimeWait VideoCheck = Wait.Realtime(VideoCheckSeconds);

    private UIImage _image, _video;
    private UIButton _imageTap, _videoTap;
    private BannerVideoPlayer _player;
    private System.Random _draw;
    private int _showToken;
    private Routine _prepare;
    // Decoded once per run; null marks a file that could not be used.
    private readonly Dictionary<string, PixelImage> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BannerVideoFrames> _videos = new(StringComparer.Ordinal);
    private readonly HashSet<string> _decoding = new(StringComparer.Ordinal);

    /// <summary>Whether a banner is on screen now.</summary>
    public bool IsShowing => bannerArea != null && bannerArea.activeSelf;
    /// <summary>The banner on screen (null when none is).</summary>
    public BannerInfo Shown => IsShowing && currentSelectBannerIndex < bannerList.Count ? bannerList[currentSelectBannerIndex] : null;
    public UIButton ImageTap => _imageTap;
    public UIButton VideoTap => _videoTap;
    public BannerVideoPlayer Player => _player;

    private void BuildViews()
    {
        var canvas = UIFactory.Canvas("CanvasInGameBanner", SortOrder);
        var area = UIFactory.Panel("InGameBanner", canvas.transform, Color.white, 28f).At(new Vector2(0.5f, 0f), new Vector2(0, 1240), new Vector2(860, 215));
        area.borderColor = new Color(1f, 1f, 1f, 0.9f);
        area.borderWidth = 6f;
        bannerArea = area.gameObject;

        _image = UIFactory.Panel("BannerImage", area.transform, Color.white, 22f).Fill(6);
        _image.preserveAspect = true;
        _imageTap = _image.gameObject.AddComponent<UIButton>();
        bannerImageArea = _image.gameObject;

        _video = UIFactory.Panel("BannerVideo", area.transform, Color.white, 22f).Fill(6);
        _video.preserveAspect = true;
        _videoTap = _video.gameObject.AddComponent<UIButton>();
        bannerVideoArea = _video.gameObject;

        videoPlayer = new GameObject("BannerVideoPlayer");
        _player = videoPlayer.AddComponent<BannerVideoPlayer>();
        bannerImageArea.SetActive(false);
        bannerVideoArea.SetActive(false);
        bannerArea.SetActive(false);
    }

    /// <summary>The screens' request; it is remembered, so one made before the list is ready takes effect then.</summary>
    public void ShowBanner(bool enable)
    {
        showBanner = enable;
        if (!ready) return;
        _showToken++;
        StopRoutine(_prepare);
        _prepare = null;
        _player.Stop();
        bannerArea.SetActive(false);
        if (bannerList.Count == 0) return;
        _draw ??= new System.Random(unchecked(gameObject.scene.Random.Seed * 31 + 7));
        currentSelectBannerIndex = _draw.Next(0, bannerList.Count);
        if (!enable) return;
        bannerImageArea.SetActive(false);
        bannerVideoArea.SetActive(false);
        var banner = bannerList[currentSelectBannerIndex];
        string name = banner.fileName ?? "";
        if (name.Contains(".jpg", StringComparison.Ordinal) || name.Contains(".png", StringComparison.Ordinal)) ShowPicture(banner, _showToken);
        else if ((name.Contains(".mp4", StringComparison.Ordinal) || name.Contains(".avi", StringComparison.Ordinal)) && !videoFailed) ShowVideo(banner, _showToken);
    }

    private void ShowPicture(BannerInfo banner, int token)
    {
        string name = banner.fileName;
        if (_pictures.TryGetValue(name, out var known))
        {
            if (known != null) PresentPicture(banner, known);
            return;
        }
        if (!_decoding.Add(name)) return;
        string path = BannerFiles.PathIn(CacheFolder, name);
        int max = _fileMaxBytes;
        Run(() => Task.FromResult(DecodePicture(path, max)), e => ((PixelImage)null, e.Message), result =>
        {
            _decoding.Remove(name);
            _pictures[name] = result.Item1;
            if (result.Item1 == null) Log.Warning($"QVBannerAds: the banner picture {name} is skipped: {result.Item2}");
            // A later request for the same banner returned early while this decode ran, so it is
            // shown now if that banner is still the one wanted (not after a hide or another draw).
            else if (showBanner && (token == _showToken || IsSelected(name))) PresentPicture(banner, result.Item1);
        });
    }

    private bool IsSelected(string fileName)
        => currentSelectBannerIndex >= 0 && currentSelectBannerIndex < bannerList.Count && bannerList[currentSelectBannerIndex].fileName == fileName;

    private static (PixelImage, string) DecodePicture(string path, int maxBytes)
    {
        if (path == null) return (null, "the cache folder cannot be found");
        var bytes = BannerFiles.ReadCapped(path, maxBytes, out var error);
        if (bytes == null) return (null, error);
        var image = BannerPicture.Decode(bytes, out error);
        return (image, error);
    }

    private void PresentPicture(BannerInfo banner, PixelImage picture)
    {
        _image.sprite = new Sprite { name = banner.fileName, pixels = picture };
        bannerImageArea.SetActive(true);
        Bind(_imageTap);
        bannerArea.SetActive(true);
    }

    private void ShowVideo(BannerInfo banner, int token)
    {
        string name = banner.fileName;
        if (_videos.TryGetValue(name, out var known))
        {
            if (known != null) PresentVideo(known);
            else bannerVideoArea.SetActive(false);
            return;
        }
        if (_decoding.Contains(name)) return; // still being decoded after an earlier request gave up on it
        string path = BannerFiles.PathIn(CacheFolder, name);
        if (path == null || !File.Exists(path))
        {
            Log.Warning($"QVBannerAds: the banner video {name} is not in the cache folder");
            return;
        }
        _prepare = StartRoutine(PrepareVideo(name, path, token));
    }

    private IEnumerator PrepareVideo(string name, string path, int token)
    {
        Task<BannerVideoFrames> decoding;
        _decoding.Add(name);
        try { decoding = Task.Run(() => BannerVideoDecoder.DecodeAsync(path, CancellationToken.None)); }
        catch (Exception e)
        {
            Log.Warning($"QVBannerAds: the video player could not be set up for {name}: {e.Message}");
            bannerVideoArea.SetActive(false);
            yield break;
        }
        double started = gameObject.scene.Clock.realtimeSinceStartup;
        while (!decoding.IsCompleted)
        {
            if (gameObject.scene.Clock.realtimeSinceStartup - started > videoPrepareSeconds)
            {
                // Not shown this time; the decoding goes on, so the next request can show it at once.
                Log.Warning($"QVBannerAds: the banner video {name} was not ready within {videoPrepareSeconds} s; it is not shown");
                var queue = gameObject.scene.MainThread;
                decoding.ContinueWith(t => queue.Post(() => { if (!IsDestroyed) VideoDecoded(name, t); }), TaskScheduler.Default);
                yield break;
            }
            yield return VideoCheck;
        }
        VideoDecoded(name, decoding);
        if (!decoding.IsCompletedSuccessfully) bannerVideoArea.SetActive(false);
        else if (token == _showToken && showBanner) PresentVideo(decoding.Result);
    }

    private void VideoDecoded(string name, Task<BannerVideoFrames> decoding)
    {
        _decoding.Remove(name);
        _videos[name] = decoding.IsCompletedSuccessfully ? decoding.Result : null;
        if (!decoding.IsCompletedSuccessfully)
            Log.Warning($"QVBannerAds: the banner video {name} could not be played: {decoding.Exception?.GetBaseException().Message}");
    }

    private void PresentVideo(BannerVideoFrames frames)
    {
        _player.Play(frames);
        _video.sprite = new Sprite { name = "video", pixels = _player.Picture };
        bannerArea.SetActive(true);
        bannerVideoArea.SetActive(true);
        Bind(_videoTap);
    }

    private void Bind(UIButton tap)
    {
        tap.onClick.RemoveAllListeners();
        tap.onClick.AddListener(Banner_OnClick);
    }

    /// <summary>A tap on the banner: the promoted app's store page, and the click reported.</summary>
    public void Banner_OnClick()
    {
        if (currentSelectBannerIndex < 0 || currentSelectBannerIndex >= bannerList.Count) return;
        var banner = bannerList[currentSelectBannerIndex];
        string url = StorePageUrl(_storeUrlTemplate, banner.productID);
        if (url != null) UIFactory.OpenUrl(url, "The in-house banner's store page");
        Analytics.instance.CustomEvent("clickBanner", ("url", banner.productID ?? ""), ("img", banner.url ?? ""));
    }

    /// <summary>The store page of a product: the template with the escaped id in place of {0}; null when the template is unusable.</summary>
    public static string StorePageUrl(string template, string productId)
    {
        if (string.IsNullOrEmpty(template))
        {
            Log.Warning("QVBannerAds: content/settings.json has no bannerStoreUrlTemplate; the store page cannot be opened");
            return null;
        }
        try { return string.Format(CultureInfo.InvariantCulture, template, Uri.EscapeDataString(productId ?? "")); }
        catch (FormatException)
        {
            Log.Warning("QVBannerAds: bannerStoreUrlTemplate in content/settings.json is not a usable template; the store page cannot be opened");
            return null;
        }
    }
}
