using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game.UI;

/// <summary>
/// Keyboard play for a popup: the arrow keys move a focus frame to the nearest button in that
/// direction, Enter or Space presses it (the first arrow press focuses the first button). Only
/// while the popup is the screen on top.
/// </summary>
public sealed class UIKeyboardFocus : Behaviour
{
    public string screenName;
    private UIImage _frame;
    private UIButton _focused;

    public UIButton Focused => Usable(_focused) ? _focused : null;

    public static UIKeyboardFocus Add(GameObject popupRoot, string screenName)
    {
        var focus = popupRoot.AddComponent<UIKeyboardFocus>();
        focus.screenName = screenName;
        focus._frame = UIFactory.Panel("KeyFocus", popupRoot.transform, Color.clear, 46f);
        focus._frame.borderColor = new Color(1f, 0.85f, 0.2f);
        focus._frame.borderWidth = 10f;
        focus._frame.raycastTarget = false;
        focus._frame.gameObject.SetActive(false);
        return focus;
    }

    protected internal override void OnDisable()
    {
        _focused = null;
        if (_frame != null)
        {
            _frame.transform.SetParent(transform, false);
            _frame.gameObject.SetActive(false);
        }
    }

    protected internal override void Update()
    {
        if (!UIManager.IsInstance() || UIManager.instance.Screen != screenName) return;
        var dir = Vector2.Zero;
        if (Input.GetKeyDown(KeyCode.LeftArrow)) dir = new Vector2(-1, 0);
        else if (Input.GetKeyDown(KeyCode.RightArrow)) dir = new Vector2(1, 0);
        else if (Input.GetKeyDown(KeyCode.UpArrow)) dir = new Vector2(0, 1);
        else if (Input.GetKeyDown(KeyCode.DownArrow)) dir = new Vector2(0, -1);
        if (dir != Vector2.Zero) Move(dir);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))
        {
            if (Focused == null) Move(Vector2.Zero);
            else _focused.Click();
        }
        // The focused button can disappear (a button swap): drop the frame with it.
        if (_focused != null && !Usable(_focused)) OnDisable();
    }

    /// <summary>Moves the focus to the nearest usable button in a direction (canvas y up); zero picks the first.</summary>
    public void Move(Vector2 dir)
    {
        var buttons = GetComponentsInChildren<UIButton>().Where(Usable).ToList();
        if (buttons.Count == 0) return;
        UIButton best = null;
        if (Focused == null || dir == Vector2.Zero) best = buttons[0];
        else
        {
            var from = Centre(_focused);
            float bestScore = float.MaxValue;
            foreach (var b in buttons)
            {
                if (b == _focused) continue;
                var d = Centre(b) - from;
                float along = Vector2.Dot(d, dir);
                if (along <= 1f) continue;
                float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
                float score = along + 2f * across;
                if (score < bestScore) { bestScore = score; best = b; }
            }
        }
        if (best == null) return;
        _focused = best;
        _frame.transform.SetParent(best.transform, false);
        _frame.GetComponent<UINode>().Stretch(-14, -14, -14, -14);
        _frame.cornerRadius = MathF.Max(20f, best.GetComponent<UIImage>()?.cornerRadius ?? 0f) + 10f;
        _frame.gameObject.SetActive(true);
    }

    private static bool Usable(UIButton b) =>
        b != null && !b.IsDestroyed && b.isActiveAndEnabled && b.interactable && b.GetComponent<UIImage>() is { } img && img.color.a > 0.01f;

    private static Vector2 Centre(UIButton b) => b.GetComponent<UINode>().CanvasRect.center;
}
