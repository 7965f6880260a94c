/*
 * Checks how TransparentProcess fades a prop's material: a repeating alpha pulse, a fixed faint
 * look for the revive grace, and an opaque look otherwise. Fader builds a small world with one
 * prop and runs a frame before a test calls the component. Watch then steps the scene and gathers
 * the alphas shown, which are compared with the sequence from CycleValues.
 */
using PropHide.Engine;
using Xunit;
using PropHide.Game.Actors;
using PropHide.Game.Core;

namespace PropHide.Tests.Fx;

public class TransparentProcessTests
{
    /// <summary>
    /// The renderer is added before the fader, and one frame runs so that the component is set up
    /// before a test uses it. The returned renderer is null when withRenderer is false.
    /// </summary>
    private static (FxWorld, TransparentProcess, MeshRenderer) Fader(bool withRenderer = true)
    {
        var w = new FxWorld();
        var go = new GameObject("prop");
        var r = withRenderer ? go.AddComponent<MeshRenderer>() : null;
        var fader = go.AddComponent<TransparentProcess>();
        w.Frames(1);
        return (w, fader, r);
    }

    /// <summary>The distinct alpha values the renderer shows over the next frames, in order.</summary>
    private static List<float> Watch(FxWorld w, MeshRenderer r, int frames)
    {
        var seen = new List<float> { r.material.color.a };
        for (int i = 0; i < frames; i++)
        {
            w.Scene.Frame(0.005);
            float a = r.material.color.a;
            // Repeated alphas fold into one entry, so an index in the list counts value changes,
            // not frames. Two equal neighbours in a cycle would shift every later index.
            if (MathF.Abs(a - seen[^1]) > 1e-4f) seen.Add(a);
        }
        return seen;
    }

    [Fact]
    public void CyclesAreOppositeInPhaseAndCoverTwentySteps()
    {
        var fwd = TransparentProcess.CycleValues(false);
        var rev = TransparentProcess.CycleValues(true);
        Assert.Equal(20, fwd.Length);
        Assert.Equal(0.1f, rev[0], 4); Assert.Equal(1f, rev[9], 4); Assert.Equal(0f, rev[19], 4);
        Assert.Equal(0.9f, fwd[0], 4); Assert.Equal(0f, fwd[9], 4); Assert.Equal(1f, fwd[19], 4);
        // At each step the two directions add up to 1, for example 0.9 and 0.1 at index 0, or 0
        // and 1 at index 9.
        for (int i = 0; i < 20; i++) Assert.Equal(1f, fwd[i] + rev[i], 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PulseHoldsEachValueAndRepeats(bool reverse)
    {
        var (w, fader, r) = Fader();
        fader.OnProcess(reverse);
        Assert.Equal(ShaderKind.Transparent, r.material.shader);
        int framesPerStep = 4; // 0.02 s at 0.005 s a frame
        // 45 steps of 4 frames last 0.9 s and one cycle lasts 0.4 s, so the watch runs past the
        // wrap that seen[20] checks.
        var seen = Watch(w, r, 45 * framesPerStep);
        var cycle = TransparentProcess.CycleValues(reverse);
        // The first value shows at once; then the cycle in order and the next one from the top.
        for (int i = 0; i < 20; i++) Assert.Equal(cycle[i], seen[i], 3);
        Assert.Equal(cycle[0], seen[20], 3);
        Assert.True(fader.isProcess);
    }

    [Fact]
    public void OffProcessMidCycleIsOpaqueAtOnceAndStaysSo()
    {
        var (w, fader, r) = Fader();
        fader.OnProcess(false);
        // 0.07 s falls inside the fourth 0.02 s step, well before the cycle ends.
        w.Frames(7, 0.01);
        Assert.True(r.material.color.a < 1f);
        fader.OffProcess();
        Assert.Equal(1f, r.material.color.a);
        Assert.Equal(ShaderKind.Normal, r.material.shader);
        // 0.6 s is longer than a whole cycle, which gives a pulse that was not stopped time to
        // overwrite the opaque alpha.
        w.Frames(60, 0.01);
        Assert.Equal(1f, r.material.color.a);
        Assert.False(fader.isProcess);
    }

    [Fact]
    public void GraceIsTenPercentOnTheNormalShader()
    {
        var (_, fader, r) = Fader();
        fader.OnProcess(true);
        // The pulse has just put the transparent shader on, so this call must change the shader as
        // well as the alpha, and do so without waiting for a frame.
        fader.OnTransparent();
        Assert.Equal(ShaderKind.Normal, r.material.shader);
        Assert.Equal(0.1f, r.material.color.a, 4);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.1f)]
    public void ShowingTheModelAgainResetsItOutsideTheGrace(bool inGrace, float alpha)
    {
        var (w, fader, r) = Fader();
        // The callback decides what re-enabling does: outside the grace the faint alpha goes back
        // to 1, inside it 0.1 is kept.
        fader.IsInReviveGrace = () => inGrace;
        fader.OnTransparent();
        fader.gameObject.SetActive(false);
        fader.gameObject.SetActive(true);
        w.Frames(3);
        Assert.Equal(alpha, r.material.color.a, 4);
    }

    [Fact]
    public void WithoutRendererEveryCallIsIgnored()
    {
        var (w, fader, _) = Fader(withRenderer: false);
        fader.OnProcess(true);
        fader.OnTransparent();
        fader.OffProcess();
        w.Frames(10);
        Assert.False(fader.isProcess);
        Assert.Empty(w.Scene.Logger.Errors);
    }

    [Fact]
    public void ShadersComeFromTheGameManager()
    {
        var w = new FxWorld();
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        // These differ from the Normal and Transparent shaders the other tests see without a
        // manager, so those fallbacks cannot pass here.
        gm.originShader = ShaderKind.Unlit;
        gm.transparentShader = ShaderKind.Occluded;
        var go = new GameObject("ch");
        var r = go.AddComponent<MeshRenderer>();
        var fader = go.AddComponent<TransparentProcess>();
        w.Frames(1);
        fader.OnProcess(true);
        Assert.Equal(ShaderKind.Occluded, r.material.shader);
        fader.OffProcess();
        Assert.Equal(ShaderKind.Unlit, r.material.shader);
    }
}
