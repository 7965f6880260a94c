using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.UI.Markers;

namespace PropHide.Game.UI.Screens;

/// <summary>
/// Where the tutorial hints of play stand: at their usual height, or moved out of the way
/// whenever the player's own actor or its disguise is under one.
/// </summary>
public sealed class TutorialHints
{
    /// <summary>Height (fraction of the canvas) of the hints, and where they go when the player stands under them.</summary>
    public const float HintY = 0.3f, HintYAway = 0.48f;
    /// <summary>Lowest a hint goes (the banner advert is under it).</summary>
    public const float HintYLowest = 0.12f;

    private readonly UIManager _ui;
    private readonly GameObject _hide, _seekerMove, _seekerAttack;

    public TutorialHints(UIManager ui, GameObject hide, GameObject seekerMove, GameObject seekerAttack)
    {
        _ui = ui;
        _hide = hide;
        _seekerMove = seekerMove;
        _seekerAttack = seekerAttack;
    }

    /// <summary>Before a stage is built: no hint.</summary>
    public void Reset()
    {
        _seekerMove.SetActive(false);
        _seekerAttack.SetActive(false);
        _hide.SetActive(false);
    }

    /// <summary>A hint never covers the player's own actor or its disguise: over it, the hint moves out of the way.</summary>
    public void KeepOffPlayer()
    {
        var stage = _ui.CurrentStageOrNull;
        var cam = ScreenMarker.MainCamera;
        var canvas = _ui.m_canvas != null ? _ui.m_canvas.GetComponent<UICanvas>() : null;
        if (stage == null || stage.Player == null || cam == null || canvas == null) return;
        if (!_hide.activeSelf && !_seekerMove.activeSelf && !_seekerAttack.activeSelf) return;
        var feet = stage.Player.transform.position;
        var screen = cam.WorldToScreenPoint(feet);
        if (screen.Z <= 0f) return;
        // The actor reaches up to where its name tag sits (lower over a disguise); seen close up
        // a character is far taller on screen than from the usual height.
        float tagHeight = ScreenMarker.DefaultOffsetY;
        var tags = _ui.Markers.PlayerInfos;
        for (int i = 0; i < tags.Count; i++)
            if (tags[i] != null && tags[i].player == stage.Player) { tagHeight = tags[i].PlaceOffset().Y; break; }
        var head = cam.WorldToScreenPoint(feet + new Vector3(0f, tagHeight, 0f));
        float low = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)).Y;
        float high = head.Z > 0f ? canvas.ScreenToCanvas(new Vector2(head.X, head.Y)).Y : low;
        if (high < low) (low, high) = (high, low);
        // A tall disguise (a pine tree, a lamp) reaches above the tag lowered over it: the whole
        // box of the disguise, as the camera sees it, is kept clear too.
        var hider = stage.Player.AIHide;
        if (stage.Player.PlayerType == PlayerType.Hide && hider != null && hider.collider != null)
            Widen(cam, canvas, hider.collider.bounds, ref low, ref high);
        KeepOff(_hide, canvas, low, high);
        KeepOff(_seekerMove, canvas, low, high);
        KeepOff(_seekerAttack, canvas, low, high);
    }

    /// <summary>Stretches a span of canvas heights over the corners of a box in the world, as seen by the camera.</summary>
    private static void Widen(Camera cam, UICanvas canvas, Bounds box, ref float low, ref float high)
    {
        var min = box.min;
        var max = box.max;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var screen = cam.WorldToScreenPoint(p);
            if (screen.Z <= 0f) continue;
            float y = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y)).Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
    }

    /// <summary>
    /// The hint's usual height when the actor is clear of it; otherwise the raised height, just
    /// under the actor's feet, or just over its head, whichever is clear first.
    /// </summary>
    private static void KeepOff(GameObject hint, UICanvas canvas, float actorLow, float actorHigh)
    {
        if (hint == null || !hint.activeSelf) return;
        var node = hint.GetComponent<UINode>();
        if (node == null) return;
        float height = canvas.Size.Y;
        float half = node.sizeDelta.Y * 0.5f + 20f;
        bool Clear(float y) => actorHigh < y * height - half || actorLow > y * height + half;
        float underFeet = (actorLow - half - 1f) / height;
        float y = HintY;
        if (!Clear(HintY))
        {
            if (Clear(HintYAway)) y = HintYAway;
            else if (underFeet >= HintYLowest) y = underFeet;
            else y = (actorHigh + half + 1f) / height;
        }
        if (MathF.Abs(node.anchorMin.Y - y) > 1e-4f) node.anchorMin = node.anchorMax = new Vector2(node.anchorMin.X, y);
    }
}
