using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Stages;

namespace PropHide.Game.UI;

/// <summary>
/// The two covers over everything: the boot cover with the title, whose bar follows the boot
/// phases, and the stage cover shown while a stage is built, whose bar fills over the build time.
/// </summary>
public sealed class UILoadingCovers
{
    /// <summary>About how long a stage takes to build behind the stage cover (its three waits).</summary>
    public const float StageBuildSeconds = 1.3f;
    private static readonly Color Orange = UIFactory.Orange;
    private static readonly Color Brown = new(0.45f, 0.2f, 0.04f);

    private UIImage _bootBar, _stageBar;
    private bool _stageCoverWasUp;
    private float _stageCoverSince;

    public UILoadingCovers(Transform overlay)
    {
        BootCover = Build(overlay, "GameLoading", true);
        StageCover = Build(overlay, "StageLoading", false);
        StageCover.SetActive(false);
    }

    /// <summary>The cover shown while the game boots.</summary>
    public GameObject BootCover { get; }
    /// <summary>The cover shown while a stage is being built.</summary>
    public GameObject StageCover { get; }

    private static Vector2 V(float x, float y) => new(x, y);

    private GameObject Build(Transform overlay, string name, bool withTitle)
    {
        var cover = UIFactory.Panel(name, overlay, Orange).Fill();
        var glow = UIFactory.Panel("Glow", cover.transform, new Color(1f, 0.78f, 0.35f), 480f).At(V(0.5f, 0.58f), Vector2.Zero, V(960, 960));
        glow.raycastTarget = false;
        if (withTitle)
        {
            var title = UIFactory.Text("Title", cover.transform, "PropHide", 150f, Color.white).At(V(0.5f, 0.6f), Vector2.Zero, V(1000, 220));
            title.bold = true;
            title.outlineColor = new Color(0.55f, 0.25f, 0.05f, 0.9f);
            title.outlineWidth = 6f;
            var tagline = UIFactory.LocText("Tagline", cover.transform, "tagline_ui", 48f, Brown)
                .At(V(0.5f, 0.52f), Vector2.Zero, V(1000, 80));
            tagline.outlineWidth = 0f;
            tagline.bold = true;
        }
        else
        {
            // Dark words on the pale glow: white on pale yellow could hardly be read.
            var words = UIFactory.LocText("Text", cover.transform, "stage_loading_ui", 64f, Brown).At(V(0.5f, 0.58f), Vector2.Zero, V(1000, 120));
            words.bold = true;
            words.outlineColor = new Color(1f, 1f, 1f, 0.6f);
            words.outlineWidth = 3f;
        }
        var track = UIFactory.Panel("BarTrack", cover.transform, new Color(0.55f, 0.27f, 0.08f, 0.55f), 24f).At(V(0.5f, 0.22f), Vector2.Zero, V(640, 48));
        var bar = UIFactory.Panel("Bar", track.transform, Color.white, 24f).Fill(6);
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = withTitle ? 0.05f : 0f;
        if (withTitle) _bootBar = bar;
        else _stageBar = bar;
        return cover.gameObject;
    }

    public void Update()
    {
        UpdateBootBar();
        UpdateStageBar();
    }

    private void UpdateBootBar()
    {
        // The bar follows the boot phases so a slow start still shows progress.
        if (!BootCover.activeSelf) return;
        var loading = LoadingManager.IsInstance() ? LoadingManager.instance : null;
        float target = loading == null ? 0.05f : loading.Phase switch { 1 => 0.25f, 2 => 0.5f, 3 => 0.75f, _ => 0.05f };
        if (StageManager.IsInstance() && StageManager.instance.BuildCount > 0) target = 1f;
        _bootBar.fillAmount = MathUtil.Lerp(_bootBar.fillAmount, target, Time.unscaledDeltaTime * 6f);
    }

    /// <summary>The stage cover's bar fills over the build time and waits near the end until the stage is up.</summary>
    private void UpdateStageBar()
    {
        bool up = StageCover.activeSelf;
        if (up && !_stageCoverWasUp) { _stageCoverSince = Time.unscaledTime; _stageBar.fillAmount = 0f; }
        _stageCoverWasUp = up;
        if (up) _stageBar.fillAmount = StageLoadingFill(Time.unscaledTime - _stageCoverSince);
    }

    /// <summary>Fill of the stage cover's bar after a time under it: steady to 90 % over the build time, then creeping on.</summary>
    public static float StageLoadingFill(float seconds)
    {
        if (seconds <= 0f) return 0f;
        float k = seconds / StageBuildSeconds;
        return k <= 1f ? 0.9f * k : 1f - 0.1f * MathF.Exp(-(k - 1f) * 2f);
    }
}
