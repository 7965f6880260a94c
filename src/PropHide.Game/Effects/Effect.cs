using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Core;

namespace PropHide.Game.Effects;

/// <summary>A pooled effect: placed and shown by <see cref="Play"/>, taken back by its manager after its duration.</summary>
public class Effect : Behaviour
{
    public Vector3 m_effectScale = Vector3.One;
    public Vector3 m_initPos;
    public EffectData m_effectData;

    private Routine _release;
    // Made with the effect, so no showing of it makes a routine.
    private readonly DelayedStep _releaseTimer;

    public Effect() => _releaseTimer = new DelayedStep(this, ReleaseNow);

    public EffectType EffectType => m_effectData.effectType;

    protected internal override void Awake() => m_initPos = transform.localPosition;

    public void Play(EffectData data, Transform parent, Vector3 pos, bool localPos, bool attach)
    {
        m_effectData = data;
        transform.SetParent(parent);
        if (localPos)
        {
            transform.localPosition = pos;
            transform.localRotation = Quaternion.Identity;
        }
        else transform.position = pos;
        // A detached effect stays where it was placed and outlives its parent.
        if (!attach) transform.SetParent(null);
        transform.localScale = m_effectScale;
        bool wasActive = gameObject.activeSelf;
        gameObject.SetActive(true);
        // An effect handed out while still showing restarts its motion as if shown anew.
        if (wasActive) GetComponent<EffectMotion>()?.OnEnable();
        if (_release != null) StopRoutine(_release);
        // Under a hidden parent the timer could never run and the effect would be lost to the pool.
        if (!gameObject.activeInHierarchy) { _release = null; EffectManager.instance?.ReleaseEffect(this); return; }
        _release = _releaseTimer.StartAfter(data.duration);
    }

    private void ReleaseNow()
    {
        if (EffectManager.IsInstance()) EffectManager.instance.ReleaseEffect(this);
    }
}
