using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game.UI.Screens;

/// <summary>
/// The row of hider icons at the top of play, one a hider, with a red catch stamp over each
/// caught one; the count of catches it shows is kept here.
/// </summary>
public sealed class HiderIconRow
{
    public const string ClipCatchAppear = "UI_HidePlayer_Off_Appear_01";

    private readonly UIManager _ui;
    private readonly List<GameObject> _players = new();
    private readonly List<GameObject> _catchMarks = new();

    public HiderIconRow(UIManager ui) => _ui = ui;

    public IReadOnlyList<GameObject> Players => _players;
    public IReadOnlyList<GameObject> CatchMarks => _catchMarks;
    /// <summary>Hiders caught this stage, as the icons show them.</summary>
    public int CatchCount { get; private set; }

    private static Vector2 V(float x, float y) => new(x, y);

    public void Build(Transform root)
    {
        int count = UIManager.HiderIconCount;
        var icons = UIFactory.Node("Players", root).Anchor(V(0.5f, 1f), V(0, -300), V(count * 110, 100));
        icons.pivot = V(0.5f, 1f);
        for (int i = 0; i < count; i++)
        {
            var icon = UIFactory.Panel("Player" + i, icons.transform, new Color(0.35f, 0.78f, 1f), 46f)
                .At(V((i + 0.5f) / count, 0.5f), Vector2.Zero, V(92, 92));
            icon.borderColor = Color.white;
            icon.borderWidth = 5f;
            icon.raycastTarget = false;
            UIFactory.Icon("Face", icon.transform, "portrait", new Color(1f, 1f, 1f, 0.9f)).Fill(10);
            _players.Add(icon.gameObject);
            var mark = UIFactory.Panel("Catch" + i, icon.transform, new Color(0.85f, 0.15f, 0.2f, 0.85f), 46f).Fill();
            mark.raycastTarget = false;
            UIFactory.Icon("X", mark.transform, "close", Color.white).Fill(16);
            // Bound now, while the mark stands at rest, so a catch in play builds nothing.
            UIClips.AddCatchClip(mark.gameObject).BindAll();
            _catchMarks.Add(mark.gameObject);
        }
    }

    /// <summary>Before a stage is built: no icons, no catches.</summary>
    public void Reset()
    {
        CatchCount = 0;
        Hide();
    }

    /// <summary>Every icon and stamp off (an event stage shows none).</summary>
    public void Hide()
    {
        foreach (var icon in _players) icon.SetActive(false);
        foreach (var mark in _catchMarks) mark.SetActive(false);
    }

    /// <summary>Hider icons for N actors (seeker included): the last icon is always used.</summary>
    public void SetPlayers(int playerCount)
    {
        int m = _players.Count;
        if (playerCount == m + 1) foreach (var icon in _players) icon.SetActive(true);
        else
        {
            for (int i = 0; i < m; i++) _players[i].SetActive(i < playerCount - 2 || (i == m - 1 && playerCount >= 2));
        }
        foreach (var mark in _catchMarks) mark.SetActive(false);
        Pack();
    }

    /// <summary>The shown icons sit side by side, centred, like a layout row that skips hidden slots.</summary>
    private void Pack()
    {
        int shown = 0;
        foreach (var icon in _players) if (icon.activeSelf) shown++;
        int k = 0;
        foreach (var icon in _players)
        {
            if (!icon.activeSelf) continue;
            var node = icon.GetComponent<UINode>();
            if (node == null) continue;
            node.anchorMin = node.anchorMax = new Vector2(0.5f, 0.5f);
            node.anchoredPosition = new Vector2((k - (shown - 1) * 0.5f) * UIManager.PlayerIconSpacing, 0f);
            k++;
        }
    }

    public void SetPlayerCatch()
    {
        CatchCount += 1;
        ShowCatchMarks(true);
    }

    public void SetPlayerRevive()
    {
        CatchCount = Math.Max(0, CatchCount - 1);
        ShowCatchMarks(false);
    }

    private void ShowCatchMarks(bool playClip)
    {
        var stage = _ui.CurrentStageOrNull;
        int n = stage != null ? stage.m_playerCount : 0;
        int c = _catchMarks.Count;
        foreach (var mark in _catchMarks) { mark.SetActive(false); mark.transform.localScale = Vector3.One; }
        bool lastCaught = n != c + 1 && n == CatchCount + 1;
        int shown = Math.Min(CatchCount, c);
        for (int i = 0; i < shown; i++) _catchMarks[i].SetActive(true);
        if (lastCaught && c > 0) _catchMarks[c - 1].SetActive(true);
        if (playClip && shown > 0) _catchMarks[shown - 1].GetComponent<ClipPlayer>()?.Play(ClipCatchAppear);
    }
}
