using System.Collections;
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Actors;

/// <summary>
/// Makes one renderer of the player's hider see-through: a blinking pulse while the disguise has
/// stood still too long (prop and character in opposite phase), or a fixed 10 % look during the
/// revive grace.
/// </summary>
public class TransparentProcess : Behaviour
{
    public const float StepSeconds = 0.02f;
    public const float GraceAlpha = 0.1f;

    public ShaderKind OriginShader = ShaderKind.Normal;
    public ShaderKind TransparentShader = ShaderKind.Transparent;
    public MeshRenderer renderer;
    public bool isProcess;
    public bool isInit;

    /// <summary>
    /// Whether the stage's player actor is in its revive grace. The hider that adds this fader
    /// sets it; left unset, the actor is taken to be out of grace.
    /// </summary>
    public Func<bool> IsInReviveGrace;

    private Routine _pulse;
    private bool _reverse;

    protected internal override void Start() => EnsureInit();

    protected internal override void OnEnable()
    {
        // The character model is shown again: outside the grace it goes back to the normal look.
        if (isInit && !(IsInReviveGrace?.Invoke() ?? false)) OffProcess();
    }

    /// <summary>Starts the pulse; <paramref name="reverse"/> true starts invisible and fades in first.</summary>
    public void OnProcess(bool reverse)
    {
        EnsureInit();
        if (renderer == null) return;
        isProcess = true;
        _reverse = reverse;
        renderer.material.shader = TransparentShader;
        if (_pulse != null) StopRoutine(_pulse);
        _pulse = gameObject.activeInHierarchy ? StartRoutine(Pulse()) : null;
    }

    /// <summary>Back to the opaque normal look at once.</summary>
    public void OffProcess()
    {
        EnsureInit();
        if (renderer == null) return;
        isProcess = false;
        if (_pulse != null) { StopRoutine(_pulse); _pulse = null; }
        renderer.material.shader = OriginShader;
        SetAlpha(1f);
    }

    /// <summary>The revive grace: normal shader at 10 % opacity.</summary>
    public void OnTransparent()
    {
        EnsureInit();
        if (renderer == null) return;
        renderer.material.shader = OriginShader;
        SetAlpha(GraceAlpha);
    }

    /// <summary>The 20 alpha values of one pulse cycle.</summary>
    public static float[] CycleValues(bool reverse)
    {
        var values = new float[20];
        for (int i = 0; i < 10; i++)
        {
            // reverse: 0.1 .. 1.0 then 0.9 .. 0.0; forward: 0.9 .. 0.0 then 0.1 .. 1.0
            float up = (i + 1) / 10f, down = (9 - i) / 10f;
            values[i] = reverse ? up : down;
            values[10 + i] = reverse ? down : up;
        }
        return values;
    }

    private IEnumerator Pulse()
    {
        var values = CycleValues(_reverse);
        var hold = Wait.Seconds(StepSeconds);
        while (isProcess)
        {
            for (int i = 0; i < values.Length; i++)
            {
                if (!isProcess) yield break;
                SetAlpha(values[i]);
                yield return hold;
            }
        }
    }

    private void SetAlpha(float a)
    {
        var m = renderer.material;
        m.color = m.color.WithAlpha(a);
    }

    private void EnsureInit()
    {
        if (isInit) return;
        renderer = GetComponent<MeshRenderer>();
        if (renderer != null && GameManager.IsInstance())
        {
            var gm = GameManager.instance;
            OriginShader = gm.OriginShader;
            TransparentShader = gm.TransparentShader;
        }
        isInit = true;
    }
}
