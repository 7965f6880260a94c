/*
 * Turns a video file into a list of raw RGBA frames by running ffprobe and then ffmpeg.
 * DecodeAsync probes the file, works out the output size, frame rate and frame cap, and pipes
 * ffmpeg's raw output into a FrameSink, which slices the bytes into the BannerVideoFrames that is
 * returned. DecodeAsync does not look for the tools itself; ToolsAvailable lets a caller check the
 * PATH first.
 */
using System.Globalization;
using FFMpegCore;
using FFMpegCore.Pipes;

namespace PropHide.Game.Ads;

/// <summary>The frames of a video banner, RGBA, all of one size.</summary>
public sealed class BannerVideoFrames
{
    public int Width, Height;
    public double Fps;
    public readonly List<byte[]> Frames = new();
}

/// <summary>
/// Decodes a video banner (.mp4, .avi) to frames with the system's ffmpeg. The picture is scaled
/// down and the length capped before decoding, so a large or long file cannot fill the memory.
/// </summary>
public static class BannerVideoDecoder
{
    public const int MaxWidth = 720;
    public const int MaxHeight = 720;
    public const double MaxSeconds = 15;
    public const double MaxFps = 30;
    public const long MaxBytes = 96L * 1024 * 1024;

    /// <summary>Whether ffmpeg and ffprobe are on the PATH.</summary>
    public static bool ToolsAvailable(Func<string, string> environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var path = environment("PATH");
        if (string.IsNullOrEmpty(path)) return false;
        // Each PATH folder is tried with the bare name and with .exe, so the check works on
        // Windows and Unix alike.
        bool Found(string tool) => path.Split(Path.PathSeparator).Any(dir =>
            !string.IsNullOrEmpty(dir) && (File.Exists(Path.Combine(dir, tool)) || File.Exists(Path.Combine(dir, tool + ".exe"))));
        return Found("ffmpeg") && Found("ffprobe");
    }

    public static async Task<BannerVideoFrames> DecodeAsync(string file, CancellationToken cancel)
    {
        var info = await FFProbe.AnalyseAsync(file, cancellationToken: cancel).ConfigureAwait(false);
        var stream = info.PrimaryVideoStream ?? throw new InvalidDataException("the file holds no video");
        int sw = stream.Width ?? 0, sh = stream.Height ?? 0;
        if (sw <= 0 || sh <= 0) throw new InvalidDataException("the video has no picture size");
        // Capped at 1, so small videos are not enlarged; the smaller ratio keeps the proportions.
        // A 1920 x 1080 source gives 0.375, hence 720 x 405, and the integer halving and doubling
        // below makes each side even: 720 x 404.
        double scale = Math.Min(1.0, Math.Min((double)MaxWidth / sw, (double)MaxHeight / sh));
        int w = Math.Max(2, (int)(sw * scale) / 2 * 2);
        int h = Math.Max(2, (int)(sh * scale) / 2 * 2);
        double rate = stream.AverageFrameRate;
        double fps = double.IsFinite(rate) && rate > 0 ? Math.Min(rate, MaxFps) : 25;
        int frameBytes = w * h * 4;
        // The tighter of time and memory wins: 720 x 404 takes 1,163,520 bytes a frame, so 86
        // frames fit in MaxBytes, although 15 seconds at 30 fps would be 450.
        int maxFrames = (int)Math.Max(1, Math.Min(MaxSeconds * fps, MaxBytes / frameBytes));

        var frames = new BannerVideoFrames { Width = w, Height = h, Fps = fps };
        var sink = new FrameSink(frames, frameBytes, maxFrames);
        // Invariant text keeps the decimal point; a decimal comma would be read as a separator in
        // the -vf filter list.
        string f = fps.ToString("0.###", CultureInfo.InvariantCulture);
        string seconds = MaxSeconds.ToString(CultureInfo.InvariantCulture);
        await FFMpegArguments.FromFileInput(file)
            .OutputToPipe(new StreamPipeSink(sink), o => o
                .WithCustomArgument($"-an -t {seconds} -vf scale={w}:{h},fps={f} -pix_fmt rgba")
                .ForceFormat("rawvideo"))
            .CancellableThrough(cancel)
            .ProcessAsynchronously(true)
            .ConfigureAwait(false);
        // Only whole frames are counted, so output that ends inside the first frame also lands
        // here.
        if (frames.Frames.Count == 0) throw new InvalidDataException("the video has no frames");
        return frames;
    }

    /// <summary>Cuts ffmpeg's stream of raw pixels into frames; beyond the cap it keeps nothing.</summary>
    private sealed class FrameSink : Stream
    {
        private readonly BannerVideoFrames _into;
        private readonly int _frameBytes, _maxFrames;
        private byte[] _current;
        private int _filled;

        public FrameSink(BannerVideoFrames into, int frameBytes, int maxFrames)
        {
            _into = into;
            _frameBytes = frameBytes;
            _maxFrames = maxFrames;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> data)
        {
            // Chunks need not line up with frames, so a part-filled frame waits in _current for
            // the next call. Past the cap the bytes are dropped without an error, so the copy from
            // ffmpeg can run to its end.
            while (data.Length > 0 && _into.Frames.Count < _maxFrames)
            {
                _current ??= new byte[_frameBytes];
                int n = Math.Min(data.Length, _frameBytes - _filled);
                data[..n].CopyTo(_current.AsSpan(_filled));
                _filled += n;
                data = data[n..];
                if (_filled == _frameBytes)
                {
                    _into.Frames.Add(_current);
                    // The list now holds this array, so the next frame needs a new one or it would
                    // overwrite the stored pixels.
                    _current = null;
                    _filled = 0;
                }
            }
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
