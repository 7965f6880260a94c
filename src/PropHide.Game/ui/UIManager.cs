using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game;

/// <summary>
/// The controller of every screen. So far: the game-loading cover shown during boot, the
/// stage-loading cover, and the record of which screen is on top.
/// </summary>
public sealed class UIManager : SceneSingleton<UIManager>
{
    public GameObject m_canvas;
    public GameObject m_canvasOverlay;
    public GameObject m_gameLoading;
    public GameObject m_stageLoading;

    /// <summary>The screen or popup on top, by the names the status line reports.</summary>
    public string Screen { get; set; } = "loading";

    private UIImage _loadingBar;

    public GameObject CanvasOverlay => m_canvasOverlay;

    public override void Init()
    {
        base.Init();
        if (IsDuplicate) return;
        BuildCanvases();
        m_gameLoading.SetActive(true);
    }

    private void BuildCanvases()
    {
        m_canvas ??= UIFactory.Canvas("Canvas", 0);
        m_canvasOverlay ??= UIFactory.Canvas("CanvasOverlay", 10);
        m_gameLoading ??= BuildCover("GameLoading", true);
        m_stageLoading ??= BuildCover("StageLoading", false);
        m_stageLoading.SetActive(false);
    }

    private GameObject BuildCover(string name, bool withTitle)
    {
        var cover = UIFactory.Panel(name, m_canvasOverlay.transform, new Color(0.98f, 0.62f, 0.22f)).Fill();
        var glow = UIFactory.Panel("Glow", cover.transform, new Color(1f, 0.78f, 0.35f), 480f)
            .At(new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(960, 960));
        glow.raycastTarget = false;
        if (withTitle)
        {
            var title = UIFactory.Text("Title", cover.transform, "PropHide", 150f, Color.white)
                .At(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(1000, 220));
            title.bold = true;
            title.outlineColor = new Color(0.55f, 0.25f, 0.05f, 0.9f);
            title.outlineWidth = 6f;
            UIFactory.Text("Tagline", cover.transform, "Hide as a prop. Seek with a hammer.", 46f, new Color(1f, 0.95f, 0.85f))
                .At(new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(1000, 80));
        }
        var track = UIFactory.Panel("BarTrack", cover.transform, new Color(0.55f, 0.27f, 0.08f, 0.55f), 24f)
            .At(new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(640, 48));
        var bar = UIFactory.Panel("Bar", track.transform, Color.white, 24f).Fill(6);
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.05f;
        if (withTitle) _loadingBar = bar;
        return cover.gameObject;
    }

    protected internal override void Update()
    {
        // The bar follows the boot phases so a slow start still shows progress.
        if (_loadingBar == null || !m_gameLoading.activeSelf) return;
        var loading = LoadingManager.IsInstance() ? LoadingManager.instance : null;
        float target = loading == null ? 0.05f : loading.Phase switch { 1 => 0.25f, 2 => 0.5f, 3 => 0.75f, _ => 0.05f };
        if (StageManager.IsInstance() && StageManager.instance.BuildCount > 0) target = 1f;
        _loadingBar.fillAmount = MathUtil.Lerp(_loadingBar.fillAmount, target, Time.unscaledDeltaTime * 6f);
    }

    /// <summary>Resets the screens before a stage is built.</summary>
    public void Initialize() { }

    public void StageInfo() { }

    /// <summary>Shows the start screen of a normal stage.</summary>
    public void GameStart() => Screen = "start";

    /// <summary>Starts an event stage at once (no start screen).</summary>
    public void EventGameStart() => Screen = "play";

    public void GameLoadingComplete()
    {
        m_gameLoading.SetActive(false);
        m_stageLoading.SetActive(false);
    }

    public void ShowStageLoading(bool show) => m_stageLoading.SetActive(show);

    /// <summary>Debug: the UI layer on or off.</summary>
    public void UIOnOff() => m_canvas.SetActive(!m_canvas.activeSelf);

    /// <summary>Camera mode 0 is over-the-shoulder for the seeker, 1 the top view.</summary>
    public void CameraMode(int mode)
    {
        UserDataManager.instance.SaveCameraMode(mode);
        GameManager.instance.CameraTPS = mode == 0;
    }
}
