using System.Numerics;

namespace PropHide.Engine;

/// <summary>
/// A vertical scroll view: its content (a child node anchored at the top) moves under the
/// node's rectangle by drag, by the mouse wheel or by code, and keeps moving a moment after a
/// flick. A press that turns into a drag no longer clicks the button it started on.
/// </summary>
public sealed class UIScrollRect : Behaviour
{
    public UINode content;
    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float wheelStep = 180f;
    /// <summary>How far a press may move before it counts as a drag.</summary>
    public float dragThreshold = 24f;

    private bool _tracking, _dragging;
    private float _pressY, _startPos, _lastY, _velocity;

    /// <summary>How far the content is scrolled down from its top, 0 .. <see cref="MaxScroll"/>.</summary>
    public float Position { get; private set; }
    public bool IsDragging => _dragging;

    public float ViewHeight => GetComponent<UINode>()?.LayoutRect.height ?? 0f;
    public float ContentHeight => content != null ? content.sizeDelta.Y : 0f;
    public float MaxScroll => MathF.Max(0f, ContentHeight - ViewHeight);

    public void ScrollTo(float position)
    {
        Position = Math.Clamp(position, 0f, MaxScroll);
        _velocity = 0f;
        Apply();
    }

    public void ScrollBy(float delta) => ScrollTo(Position + delta);

    /// <summary>Scrolls the least needed so the band from top to bottom (content units from its top) is in view.</summary>
    public void EnsureVisible(float top, float bottom)
    {
        if (top < Position) ScrollTo(top);
        else if (bottom > Position + ViewHeight) ScrollTo(bottom - ViewHeight);
    }

    protected internal override void OnEnable()
    {
        _tracking = _dragging = false;
        _velocity = 0f;
    }

    protected internal override void Update()
    {
        var node = GetComponent<UINode>();
        if (node == null || content == null) return;
        var input = gameObject.scene.Input;
        var rect = node.CanvasRect;
        float scale = rect.height > 0.01f && node.LayoutRect.height > 0.01f ? rect.height / node.LayoutRect.height : 1f;

        if (input.ScrollWheel != 0f && rect.Contains(input.PointerPosition) && OnTop(input.PointerPosition))
            ScrollBy(-input.ScrollWheel * wheelStep);

        if (input.PointerPressed && rect.Contains(input.PointerPosition) && OnTop(input.PointerPosition))
        {
            _tracking = true;
            _dragging = false;
            _pressY = _lastY = input.PointerPosition.Y;
            _startPos = Position;
            _velocity = 0f;
        }
        if (_tracking)
        {
            float y = input.PointerPosition.Y;
            if (!_dragging && MathF.Abs(y - _pressY) > dragThreshold)
            {
                _dragging = true;
                gameObject.scene.UIEvents.CancelPress();
            }
            if (_dragging)
            {
                // Dragging up (pointer y grows, origin bottom-left) shows what is further down.
                Position = Math.Clamp(_startPos + (y - _pressY) / scale, 0f, MaxScroll);
                float dt = MathF.Max(1e-4f, Time.unscaledDeltaTime);
                _velocity = MathUtil.Lerp(_velocity, (y - _lastY) / scale / dt, 0.5f);
                Apply();
            }
            _lastY = y;
            if (!input.PointerHeld)
            {
                _tracking = false;
                if (!_dragging) _velocity = 0f;
                _dragging = false;
            }
        }
        else if (MathF.Abs(_velocity) > 5f)
        {
            float dt = Time.unscaledDeltaTime;
            Position = Math.Clamp(Position + _velocity * dt, 0f, MaxScroll);
            _velocity *= MathF.Exp(-5f * dt);
            if (Position <= 0f || Position >= MaxScroll) _velocity = 0f;
            Apply();
        }
    }

    /// <summary>True when the pointer would reach this view, not a popup above it.</summary>
    private bool OnTop(Vector2 p)
    {
        var hit = gameObject.scene.UIEvents.HitTest(p);
        return hit != null && hit.transform.IsChildOf(transform);
    }

    private void Apply()
    {
        if (content != null) content.anchoredPosition = new Vector2(content.anchoredPosition.X, Position);
    }
}
