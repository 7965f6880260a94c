/*
 * Plays a decoded video by putting one frame at a time into a single Picture. Play resets the
 * clock and shows the first frame, Update turns elapsed unscaled time into a frame index, and Show
 * skips the work while that index stays the same.
 */
using PropHide.Engine;

namespace PropHide.Game.Ads;

/// <summary>Plays decoded banner frames into one picture, in real time, looping.</summary>
public sealed class BannerVideoPlayer : Behaviour
{
    private BannerVideoFrames _frames;
    private double _time;
    private int _shown = -1;

    /// <summary>The picture the frames are played into (null until a video is set).</summary>
    public PixelImage Picture { get; private set; }
    public bool IsPlaying { get; private set; }
    public int FrameIndex => _shown;

    public void Play(BannerVideoFrames frames)
    {
        // The video must hold at least one frame, because Show(0) reads it at once.
        _frames = frames;
        if (Picture == null || Picture.Width != frames.Width || Picture.Height != frames.Height)
            Picture = new PixelImage(frames.Width, frames.Height, new byte[frames.Width * frames.Height * 4]);
        _time = 0;
        _shown = -1;
        IsPlaying = true;
        Show(0);
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Update()
    {
        if (!IsPlaying || _frames == null || _frames.Frames.Count == 0) return;
        _time += Time.unscaledDeltaTime;
        // The remainder makes it loop: 2.1 seconds at 25 fps is frame 52, which in a 50-frame
        // video shows index 2.
        Show((int)(_time * _frames.Fps) % _frames.Frames.Count);
    }

    private void Show(int index)
    {
        if (index == _shown) return;
        _shown = index;
        Picture.Set(_frames.Frames[index]);
    }
}
