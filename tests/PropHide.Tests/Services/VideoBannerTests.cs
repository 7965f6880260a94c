/*
 * Checks video banners with a real clip made by ffmpeg, with the video tools reported as absent,
 * and with a file that is no video. Each test serves a one-entry list of type 1 and drives a
 * BannerWorld until the log or the banner shows the outcome. Decoding takes wall time while the
 * banner's waits follow the game, so runs that depend on it are paced to keep the two together.
 */
using System.Diagnostics;
using Xunit;

namespace PropHide.Tests.Services;

public sealed class VideoBannerTests : IDisposable
{
    private readonly BannerServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>A short test-pattern video made by the system's ffmpeg (installed by .ci/install-deps.sh).</summary>
    private static byte[] TestVideo(string size, double seconds)
    {
        var file = Path.Combine(Path.GetTempPath(), "prophide-video-" + Guid.NewGuid().ToString("N") + ".mp4");
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        // The invariant culture writes the seconds with a decimal point on any machine, as ffmpeg
        // expects. At rate=20 a clip of 1 s has 20 frames.
        foreach (var a in new[] { "-loglevel", "error", "-f", "lavfi", "-i", $"testsrc=size={size}:rate=20", "-t", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "-pix_fmt", "yuv420p", file })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg is needed for this test: run bash .ci/install-deps.sh");
        // Standard error is read to its end before waiting for the exit; the other way round, a
        // full pipe could block ffmpeg and the wait would not end.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffmpeg could not make the test video: " + err);
        try { return File.ReadAllBytes(file); } finally { File.Delete(file); }
    }

    [Fact]
    public void A_video_banner_is_decoded_to_frames_that_play_on_the_banner()
    {
        _server.Bytes("promo.mp4", TestVideo("160x40", 1), "video/mp4");
        _server.Text("list.txt", $"1\n1\n{_server.Url("promo.mp4")}\ncom.video\n");
        using var w = new BannerWorld(_server.Url("list.txt"));
        w.Banner.videoPrepareSeconds = 0.05f; // gives up at once: nothing shows this time
        w.Banner.ShowBanner(true);
        Assert.True(w.RunUntil(() => w.Logged("was not ready within"), 8, paced: true));
        Assert.False(w.Banner.IsShowing);
        // The decoding went on: a later request shows the video as soon as it is ready.
        w.Banner.videoPrepareSeconds = 5f;
        // Each pass asks again, because the earlier request was given up and does not come back by
        // itself.
        Assert.True(w.RunUntil(() => { w.Banner.ShowBanner(true); w.Frames(); return w.Banner.IsShowing; }, 30, paced: true), string.Join("\n", w.Scene.Logger.Recent));
        Assert.True(w.Banner.bannerVideoArea.activeSelf);
        var picture = w.Banner.Player.Picture;
        Assert.Equal((160, 40), (picture.Width, picture.Height));
        int version = picture.Version;
        // 30 frames of 1/60 s are 0.5 s of game time, about 10 frames of a 20-per-second clip, so
        // the version has ample time to rise.
        w.Frames(30);
        Assert.True(picture.Version > version, "the video's frames do not advance");

        w.Tap(w.Banner.VideoTap);
        Assert.Equal(new[] { "https://store.example.com/app/details?id=com.video" }, w.Platform.OpenedUrls);
    }

    [Fact]
    public void Without_ffmpeg_video_banners_are_off_said_once_and_a_drawn_video_shows_nothing()
    {
        // The content does not matter, since videoTools: false makes the banner see no tools to
        // decode it with.
        _server.Bytes("promo.mp4", new byte[64], "video/mp4");
        _server.Text("list.txt", $"1\n1\n{_server.Url("promo.mp4")}\ncom.video\n");
        using var w = new BannerWorld(_server.Url("list.txt"), videoTools: false);
        w.Banner.ShowBanner(true);
        Assert.True(w.RunUntil(() => w.Banner.ready));
        // Asks a second time, now with the list ready, to show that the missing tools are still
        // logged only once.
        w.Banner.ShowBanner(true);
        w.Frames(10);
        Assert.True(w.Banner.videoFailed);
        Assert.False(w.Banner.IsShowing);
        Assert.Single(w.Scene.Logger.Recent, l => l.Contains("ffmpeg"));
    }

    [Fact]
    public void A_broken_video_is_not_shown_and_the_game_goes_on()
    {
        // The download succeeds and is labelled as a video, so it is the decoding that fails.
        _server.Bytes("broken.mp4", "not a video at all"u8.ToArray(), "video/mp4");
        _server.Text("list.txt", $"1\n1\n{_server.Url("broken.mp4")}\ncom.video\n");
        using var w = new BannerWorld(_server.Url("list.txt"));
        w.Banner.ShowBanner(true);
        Assert.True(w.RunUntil(() => w.Logged("broken.mp4 could not be played"), 8, paced: true));
        Assert.False(w.Banner.IsShowing);
    }
}
