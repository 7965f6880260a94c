using System.Text;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Services;

namespace PropHide.Game.Ads;

/// <summary>
/// The maker's own banner, promoting its other apps: a small list fetched from the maker's
/// server at most once per refresh period, the banner files downloaded beside it in the cache
/// folder, and one banner drawn at random whenever the screens ask for it. Every request runs off
/// the game thread with a time-out and a size cap; its answer is handled on the game thread.
/// </summary>
public sealed partial class QVBannerAds : SceneSingleton<QVBannerAds>
{
    public const string TimeKey = "ingamebannerTime";
    /// <summary>Refresh periods are counted from here, in local time.</summary>
    public static readonly DateTime PeriodOrigin = new(2019, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public sealed class BannerInfo
    {
        public int bannerType;
        public string url = "";
        public string fileName = "";
        public string productID = "";
    }

    public string url_AND = "";
    public string url_IOS = "";
    public bool autoLoad = true;
    public GameObject bannerArea;
    public GameObject bannerVideoArea;
    public GameObject bannerImageArea;
    public GameObject videoPlayer;
    public bool ready;
    public bool showBanner;
    public List<BannerInfo> bannerList = new();
    public int currentSelectBannerIndex;
    /// <summary>Hours in one refresh period.</summary>
    public int bannerRefreshTime = 24;
    /// <summary>Video banners are not used here (no ffmpeg on this machine).</summary>
    public bool videoFailed;

    /// <summary>Where the list and files are kept; null: the user's cache folder.</summary>
    public string cacheFolder;
    public Func<DateTime> now = () => DateTime.Now;
    public Func<bool> videoToolsAvailable = () => BannerVideoDecoder.ToolsAvailable();

    private string _storeUrlTemplate = "";
    private TimeSpan _timeout = TimeSpan.FromSeconds(10);
    private int _listMaxBytes = 65536, _fileMaxBytes = 8 << 20;
    private int _generation;

    /// <summary>Web requests started this run (the list and each file).</summary>
    public int RequestsStarted { get; private set; }
    /// <summary>Downloads (the list, the banners) and picture decodings under way off the game thread, their result not yet handed back.</summary>
    public int WorkInFlight { get; private set; }
    public int PendingDownloads { get; private set; }

    public static bool CheckInstance() => IsInstance();

    /// <summary>The cache folder in use, or null when none can be found.</summary>
    public string CacheFolder => cacheFolder ?? BannerFiles.DefaultCacheFolder();

    public override void Init()
    {
        base.Init();
        if (IsDuplicate) return;
        var settings = GameSettings.Current;
        if (settings != null)
        {
            if (string.IsNullOrEmpty(url_AND)) url_AND = settings.bannerListUrl ?? "";
            _storeUrlTemplate = settings.bannerStoreUrlTemplate ?? "";
            _timeout = TimeSpan.FromSeconds(Math.Max(0.1f, settings.bannerTimeoutSeconds));
            _listMaxBytes = Math.Max(16, settings.bannerListMaxBytes);
            _fileMaxBytes = Math.Max(16, settings.bannerFileMaxBytes);
        }
        BuildViews();
    }

    protected internal override void Start()
    {
        bannerArea.SetActive(false);
        // The desktop's form of an old device: without ffmpeg no video banner can play.
        if (!videoToolsAvailable())
        {
            videoFailed = true;
            Log.Warning("QVBannerAds: ffmpeg and ffprobe were not found on the PATH; video banners are not shown");
        }
        if (autoLoad) LoadBanner();
    }

    /// <summary>The number of the refresh period now: whole seconds since the origin over the period's length.</summary>
    public int CurrentPeriod()
    {
        long seconds = (long)Math.Floor((now() - PeriodOrigin).TotalSeconds);
        long period = Math.Max(1, bannerRefreshTime) * 3600L;
        return (int)(seconds / period);
    }

    /// <summary>Reads the cached list when it was fetched in this period; fetches it otherwise.</summary>
    public void LoadBanner()
    {
        _generation++;
        PendingDownloads = 0;
        int stored = gameObject.scene.Prefs?.GetInt(TimeKey, 0) ?? 0;
        bannerList.Clear();
        if (stored == CurrentPeriod()) ReadCachedList();
        else FetchList();
    }

    private void ReadCachedList()
    {
        var path = BannerFiles.PathIn(CacheFolder, BannerFiles.ListFileName);
        if (path == null) return;
        var bytes = BannerFiles.ReadCapped(path, _listMaxBytes, out var error);
        if (bytes == null)
        {
            Log.Info($"QVBannerAds: no cached banner list ({error})");
            return;
        }
        var lines = BannerListParser.Lines(Text(bytes));
        if (!BannerListParser.IsValid(lines)) return;
        foreach (var b in BannerListParser.Parse(lines))
        {
            b.fileName = BannerFiles.FileNameFromUrl(b.url);
            bannerList.Add(b);
        }
        BecomeReady();
    }

    private void FetchList()
    {
        if (string.IsNullOrEmpty(url_AND)) return;
        int generation = _generation;
        string url = url_AND;
        RequestsStarted++;
        Run(() => InGameBannerHttp.GetAsync(url, _listMaxBytes, _timeout), e => new BannerDownload(null, $"{url}: {e.Message}"), r => ListArrived(generation, r));
    }

    private void ListArrived(int generation, BannerDownload answer)
    {
        if (generation != _generation) return;
        if (!answer.Ok)
        {
            Log.Warning("QVBannerAds: " + answer.Error);
            return;
        }
        var lines = BannerListParser.Lines(Text(answer.Bytes));
        if (!BannerListParser.IsValid(lines))
        {
            WriteList(Encoding.UTF8.GetBytes("1\n"));
            StorePeriod();
            return;
        }
        WriteList(answer.Bytes);
        // A valid list without a banner starts no download and so never becomes ready; the next run fetches again.
        bannerList.AddRange(BannerListParser.Parse(lines, b => StartDownload(b, generation)));
    }

    private void StartDownload(BannerInfo banner, int generation)
    {
        PendingDownloads++;
        string folder = CacheFolder;
        string name = BannerFiles.FileNameFromUrl(banner.url);
        string path = folder == null || name.Length == 0 ? null : BannerFiles.PathIn(folder, name);
        if (path == null)
        {
            string why = folder == null ? "the cache folder cannot be found" : $"'{banner.url}' does not end in a plain file name";
            gameObject.scene.MainThread.Post(() => DownloadDone(banner, generation, null, why));
            return;
        }
        string url = banner.url;
        RequestsStarted++;
        Run(async () =>
        {
            var answer = await InGameBannerHttp.GetAsync(url, _fileMaxBytes, _timeout).ConfigureAwait(false);
            if (!answer.Ok) return answer.Error;
            try
            {
                BannerFiles.WriteAtomically(path, answer.Bytes);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{path} could not be written: {e.Message}";
            }
        }, e => $"{url}: {e.Message}", error => DownloadDone(banner, generation, name, error));
    }

    private void DownloadDone(BannerInfo banner, int generation, string name, string error)
    {
        if (generation != _generation) return;
        if (error != null) Log.Warning("QVBannerAds: " + error);
        banner.fileName = error == null ? name : "";
        if (--PendingDownloads > 0) return;
        StorePeriod();
        BecomeReady();
    }

    private void BecomeReady()
    {
        ready = true;
        if (showBanner) ShowBanner(true);
    }

    private void StorePeriod()
    {
        var prefs = gameObject.scene.Prefs;
        if (prefs == null) return;
        prefs.SetInt(TimeKey, CurrentPeriod());
        prefs.Save();
    }

    private void WriteList(byte[] bytes)
    {
        var path = BannerFiles.PathIn(CacheFolder, BannerFiles.ListFileName);
        if (path == null)
        {
            Log.Warning("QVBannerAds: the cache folder cannot be found; the banner list is not kept");
            return;
        }
        try { BannerFiles.WriteAtomically(path, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"QVBannerAds: {path} could not be written: {e.Message}");
        }
    }

    private static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');

    /// <summary>Runs work off the game thread and hands its result (or its failure) back on the game thread.</summary>
    private void Run<T>(Func<Task<T>> work, Func<Exception, T> failed, Action<T> done)
    {
        var queue = gameObject.scene.MainThread;
        WorkInFlight++;
        Task.Run(work).ContinueWith(t =>
        {
            var result = t.IsCompletedSuccessfully ? t.Result : failed(t.Exception?.GetBaseException() ?? new OperationCanceledException());
            queue.Post(() =>
            {
                WorkInFlight--;
                if (!IsDestroyed) done(result);
            });
        }, TaskScheduler.Default);
    }
}
