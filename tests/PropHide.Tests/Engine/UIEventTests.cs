/*
 * Checks UI input and layout from the pointer down to the handlers. The tests build a small
 * canvas, set the pointer or keyboard state on scene.Input and run a frame so the scene acts on
 * it; clicks, stick direction and release events are then compared with what the geometry
 * predicts. The canvas centre lies at (540, 960), and positions given to centred nodes are offsets
 * from it. The last test uses UIEvent alone, for allocation and for handler changes during a call.
 */
using System.Numerics;
using PropHide.Engine;
using Xunit;

namespace PropHide.Tests.Engine;

public class UIEventTests
{
    /// <summary>
    /// Anchors the button to the middle of its parent, so pos is the offset of its centre and
    /// Vector2.Zero puts it where the tests tap.
    /// </summary>
    private static UIButton Button(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<UINode>().Anchor(new Vector2(0.5f, 0.5f), pos, size);
        go.AddComponent<UIImage>();
        return go.AddComponent<UIButton>();
    }

    /// <summary>
    /// Press and release need a frame each. If both were set before a single frame, the scene would
    /// see only the last state and no press.
    /// </summary>
    private static void Tap(Scene scene, Vector2 at)
    {
        scene.Input.SetPointer(at, true);
        scene.Frame(1 / 60.0);
        scene.Input.SetPointer(at, false);
        scene.Frame(1 / 60.0);
    }

    [Fact]
    public void TapClicksTheTopmostButtonOnly()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var canvas = new GameObject("canvas");
        canvas.AddComponent<UICanvas>();
        var below = Button("below", canvas.transform, Vector2.Zero, new Vector2(400, 400));
        // Added after the larger button under the same parent, so it lies on top. It spans x 440
        // to 640, the other 340 to 740.
        var above = Button("above", canvas.transform, Vector2.Zero, new Vector2(200, 200));
        int b = 0, a = 0;
        below.onClick.AddListener(() => b++);
        above.onClick.AddListener(() => a++);
        Tap(scene, new Vector2(540, 960));
        Assert.Equal((0, 1), (b, a));
        // x is 690 here, outside the upper button but still inside the lower one.
        Tap(scene, new Vector2(540 + 150, 960));
        Assert.Equal((1, 1), (b, a));
        above.gameObject.SetActive(false);
        Tap(scene, new Vector2(540, 960));
        Assert.Equal((2, 1), (b, a));
    }

    [Fact]
    public void ReleaseOutsideTheButtonDoesNotClick()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var canvas = new GameObject("canvas");
        canvas.AddComponent<UICanvas>();
        var button = Button("b", canvas.transform, Vector2.Zero, new Vector2(200, 200));
        scene.Input.SetPointer(new Vector2(540, 960), true);
        scene.Frame(1 / 60.0);
        // The press was on the button, but the release is far outside its 200 unit square, so the
        // two together make no click.
        scene.Input.SetPointer(new Vector2(10, 10), false);
        scene.Frame(1 / 60.0);
        Assert.Equal(0, button.ClickCount);
    }

    [Fact]
    public void ScaledNodesHitTestAsDrawn()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var canvas = new GameObject("canvas");
        canvas.AddComponent<UICanvas>();
        var button = Button("b", canvas.transform, Vector2.Zero, new Vector2(200, 200));
        button.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var rect = button.GetComponent<UINode>().CanvasRect;
        Assert.Equal(100f, rect.width, 3);
        // At half scale the button reaches 50 units from its centre. A tap 80 away would hit the
        // unscaled size, which reaches 100, and must miss; one 40 away hits.
        Tap(scene, new Vector2(540 + 80, 960));
        Assert.Equal(0, button.ClickCount);
        Tap(scene, new Vector2(540 + 40, 960));
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void LayoutFollowsAParentThatGainsOrLosesItsNode()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var canvas = new GameObject("canvas");
        canvas.AddComponent<UICanvas>();
        var panel = new GameObject("panel");
        panel.transform.SetParent(canvas.transform, false);
        var child = new GameObject("child");
        child.transform.SetParent(panel.transform, false);
        var node = child.AddComponent<UINode>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // Asks for the layout again on each call, so a position kept from before a change in the
        // hierarchy would show up as a wrong centre.
        float CentreX() { var r = node.LayoutRect; return r.x + r.width / 2; }
        Assert.Equal(540f, CentreX(), 3); // a bare parent: placed in the canvas

        var panelNode = panel.AddComponent<UINode>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(200, 0), new Vector2(400, 400));
        Assert.Equal(740f, CentreX(), 3);
        // Removes only the node component. The panel object stays as parent, so the child must
        // fall back to the canvas and return from 740 to 540.
        EngineObject.DestroyImmediate(panelNode);
        Assert.Equal(540f, CentreX(), 3);

        var left = new GameObject("left");
        left.transform.SetParent(canvas.transform, false);
        left.AddComponent<UINode>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(-300, 0), new Vector2(200, 200));
        Assert.Equal(540f, CentreX(), 3);
        // The new parent's centre is 300 left of the canvas centre, so the child moves to 240 with
        // its own offset still zero.
        child.transform.SetParent(left.transform, false); // moved under another node
        Assert.Equal(240f, CentreX(), 3);
    }

    [Fact]
    public void StickFollowsDragAndKeyboardAndFiresReleaseOnce()
    {
        var scene = new Scene();
        Scene.Current = scene;
        var canvas = new GameObject("canvas");
        canvas.AddComponent<UICanvas>();
        var area = new GameObject("stick");
        area.transform.SetParent(canvas.transform, false);
        // Stretched over the canvas, so that the press at (500, 500) lands on the stick.
        area.AddComponent<UINode>().Stretch();
        var stick = area.AddComponent<UIJoystick>();
        int ups = 0;
        stick.onPointerUp.AddListener(() => ups++);
        scene.Input.SetPointer(new Vector2(500, 500), true);
        scene.Frame(1 / 60.0);
        // Dragging twice the handle range must still give a length of 1, not 2.
        scene.Input.SetPointer(new Vector2(500 + stick.handleRange * 2, 500), true);
        scene.Frame(1 / 60.0);
        Assert.Equal(1f, stick.Direction.X, 3);
        scene.Input.SetPointer(new Vector2(500, 500), false);
        scene.Frame(1 / 60.0);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(1, ups);
        scene.Input.KeyboardStick = new Vector2(0, 1);
        scene.Frame(1 / 60.0);
        Assert.Equal(1f, stick.Direction.Y, 3);
        // Turning a corner: up is let go three frames before right is pressed. The stick stands
        // still in the gap but is not let go.
        scene.Input.KeyboardStick = Vector2.Zero;
        // Three frames are 0.05 seconds, still inside the grace, while the 12 frames used further
        // down are 0.2 seconds and exceed it.
        for (int i = 0; i < 3; i++) scene.Frame(1 / 60.0);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.True(stick.IsHeld);
        scene.Input.KeyboardStick = new Vector2(1, 0);
        scene.Frame(1 / 60.0);
        Assert.Equal(1f, stick.Direction.X, 3);
        Assert.Equal(1, ups);
        // Keys up for longer than the grace: one release.
        scene.Input.KeyboardStick = Vector2.Zero;
        for (int i = 0; i < 12; i++) scene.Frame(1 / 60.0);
        Assert.False(stick.IsHeld);
        Assert.Equal(2, ups);
    }

    [Fact]
    public void AClickRunsTheHandlersAsTheyStoodAndEvenTheFirstOneBuildsNothing()
    {
        UIEvent e = null;
        int a = 0, b = 0;
        // Each round a new button's first click, as a button's first tap in play.
        long bytes = Allocations.BestOfFreshRounds(() =>
        {
            // The event, its listeners and the Invoke delegate are made in this setup part,
            // outside the measured call. Resetting both counters here makes (1, 1) mean one click
            // in the latest round.
            e = new UIEvent();
            a = b = 0;
            e.AddListener(() => a++);
            e.AddListener(() => b++);
            return e.Invoke;
        });
        Assert.Equal(0, bytes);
        Assert.Equal((1, 1), (a, b));

        // A handler that takes another off: this click still runs it, the next does not.
        var log = new List<string>();
        var changing = new UIEvent();
        // Kept in a variable because RemoveListener has to be given the same delegate that was
        // added.
        Action second = () => log.Add("second");
        changing.AddListener(() => { log.Add("first"); changing.RemoveListener(second); });
        changing.AddListener(second);
        changing.Invoke();
        changing.Invoke();
        // The first click gives first and second, although second is removed while it runs. The
        // next click gives only first, and removing an absent handler again does no harm.
        Assert.Equal(new[] { "first", "second", "first" }, log);
        changing.RemoveAllListeners();
        changing.Invoke();
        Assert.Equal(3, log.Count);
        Assert.Equal(0, changing.Count);
    }
}
