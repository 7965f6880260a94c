using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Actors;
using PropHide.Game.Core;
using PropHide.Game.Items;

namespace PropHide.Game.Effects;

/// <summary>
/// Hands out short-lived effects by type and takes them back after their duration, so puffs,
/// catch bursts and splashes never create objects during play once the pools are warm.
/// </summary>
public class EffectManager : SceneSingleton<EffectManager>
{
    /// <summary>Where the warm-up effects play, far out of every camera's sight.</summary>
    public static readonly Vector3 WarmUpPosition = new(1000f, 1000f, 1000f);

    public List<EffectData> m_effectList = new();
    public Dictionary<EffectType, List<Effect>> m_effectDictionary = new();
    /// <summary>The catch beat (content): real seconds of freeze, of camera shake and of the "Caught!" stamp; shake size in world units.</summary>
    public float m_catchFreezeTime;
    public float m_catchShakeTime;
    public float m_catchShakeAmount;
    public float m_catchBeatTime;

    private CatchMoment _catchMoment;

    private bool _warmed;
    private const int IdleRoom = 16;

    public override void Init()
    {
        base.Init();
        if (IsDuplicate || _warmed) return;
        _warmed = true;
        EnsureContent();
        // Every type's idle list is made now, with room, so the first of a kind coming back in
        // play (one only a stage's own set-up showed, say) makes nothing.
        foreach (var data in m_effectList)
            if (data != null && !m_effectDictionary.ContainsKey(data.effectType)) m_effectDictionary[data.effectType] = new List<Effect>(IdleRoom);
        WarmUp(EffectType.CreateHide, 6, false, true);
        WarmUp(EffectType.FindPlayer, 6, false, true);
        WarmUp(EffectType.GetSpeedUp, 1, true, true);
        WarmUp(EffectType.WaterSplash, 6, false, false);
        WarmUp(EffectType.GetHammerUp, 2, true, false);
        // The item boosts' lasting effects (a speed-up and a hammer time may overlap).
        WarmUp(EffectType.SpeedUp, 2, true, true);
        WarmUp(EffectType.HammerUp, 2, true, true);
    }

    private void WarmUp(EffectType type, int count, bool localPos, bool attach)
    {
        for (int i = 0; i < count; i++) CreateEffect(transform, type, WarmUpPosition, localPos, attach, 0f);
    }

    /// <summary>
    /// A playing effect of the type placed at <paramref name="pos"/> (local to <paramref name="parent"/>
    /// or in the world), or null for a type the table does not know. A positive duration is kept
    /// for later requests of the type that pass 0.
    /// </summary>
    public Effect CreateEffect(Transform parent, EffectType type, Vector3 pos, bool localPos, bool attach, float duration)
    {
        var data = FindData(type);
        if (data == null)
        {
            Log.Error("Effect is null : " + type);
            return null;
        }
        if (duration > 0f) data.duration = duration;

        var effect = TakeIdle(type);
        if (effect == null)
        {
            var go = data.prefab != null ? Instantiate(data.prefab, parent) : null;
            effect = go?.GetComponent<Effect>();
            if (effect == null)
            {
                if (go != null) Destroy(go);
                Log.Error("Effect is null : " + type);
                return null;
            }
        }

        if (parent != null) effect.Play(data, parent, pos, localPos, attach);
        else
        {
            effect.m_effectData = data;
            ReleaseEffect(effect);
        }
        return effect;
    }

    /// <summary>A catch the player takes part in: a blink of freeze, a camera jolt and the "Caught!" stamp (next to the catch when its spot is given).</summary>
    public CatchMoment PlayCatchMoment(bool playerCaught, System.Numerics.Vector3? at = null)
    {
        if (_catchMoment == null || _catchMoment.IsDestroyed) _catchMoment = gameObject.AddComponent<CatchMoment>();
        _catchMoment.freezeSeconds = m_catchFreezeTime;
        _catchMoment.shakeSeconds = m_catchShakeTime;
        _catchMoment.shakeAmount = m_catchShakeAmount;
        _catchMoment.beatSeconds = m_catchBeatTime;
        _catchMoment.Play(playerCaught, at);
        return _catchMoment;
    }

    public CatchMoment CatchMoment => _catchMoment;

    /// <summary>Adds the catch moment and builds its stamp (hidden) while a stage is set up, so no catch in play builds them.</summary>
    public void PrepareCatchMoment()
    {
        if (_catchMoment == null || _catchMoment.IsDestroyed) _catchMoment = gameObject.AddComponent<CatchMoment>();
        _catchMoment.Prepare();
    }

    /// <summary>Takes an effect back (early, or when its timer ends); it waits hidden under the manager.</summary>
    public void ReleaseEffect(Effect effect)
    {
        // A destroyed effect (it was attached to something destroyed) never returns, and an
        // effect already idle is not listed twice.
        if (effect == null || effect.IsDestroyed || effect.m_effectData == null) return;
        var type = effect.EffectType;
        if (!m_effectDictionary.TryGetValue(type, out var idle)) m_effectDictionary[type] = idle = new List<Effect>(IdleRoom);
        if (!IsListed(idle, effect)) idle.Add(effect);
        effect.gameObject.SetActive(false);
        effect.transform.SetParent(transform);
    }

    // Footprint trails left on puddle exits, kept between uses and between stages.
    private readonly List<Item_StepLiquid> _idleFootprints = new();

    /// <summary>A trail of the template under <paramref name="parent"/>: an idle one woken, or a new one when none waits.</summary>
    public Item_StepLiquid TakeFootprint(Template template, Transform parent)
    {
        while (_idleFootprints.Count > 0)
        {
            var trail = _idleFootprints[^1];
            _idleFootprints.RemoveAt(_idleFootprints.Count - 1);
            if (!IsAlive(trail)) continue;
            trail.transform.SetParent(parent, false);
            // Lying on the floor it took the floor's turn: it starts square to its new hider, as a new one does.
            trail.transform.localRotation = System.Numerics.Quaternion.Identity;
            trail.transform.localScale = System.Numerics.Vector3.One;
            trail.gameObject.SetActive(true);
            return trail;
        }
        return BuildFootprint(template, parent);
    }

    private static Item_StepLiquid BuildFootprint(Template template, Transform parent)
    {
        var go = template != null ? Instantiate(template, parent) : null;
        return go == null ? null : go.GetComponent<Item_StepLiquid>() ?? go.AddComponent<Item_StepLiquid>();
    }

    /// <summary>Takes a trail back: it waits hidden under the manager.</summary>
    public void ReturnFootprint(Item_StepLiquid trail)
    {
        if (!IsAlive(trail) || _idleFootprints.Contains(trail)) return;
        trail.gameObject.SetActive(false);
        trail.ResetForPool();
        trail.transform.SetParent(transform, false);
        _idleFootprints.Add(trail);
    }

    /// <summary>Builds trails until <paramref name="count"/> wait idle (called while a stage is set up, not in play).</summary>
    public void WarmFootprints(Template template, int count)
    {
        if (template == null) return;
        _idleFootprints.RemoveAll(t => !IsAlive(t));
        while (_idleFootprints.Count < count)
        {
            var trail = BuildFootprint(template, transform);
            if (trail == null) return;
            ReturnFootprint(trail);
        }
    }

    // Found under an object about to be destroyed, reused from rescue to rescue.
    private readonly List<Effect> _rescuedEffects = new(8);
    private readonly List<Item_StepLiquid> _rescuedTrails = new(8);

    /// <summary>
    /// Takes back every pooled effect and trail riding on <paramref name="root"/> before it is
    /// destroyed (a caught hider, the old stage), so the pools keep them and the next use during
    /// play builds nothing.
    /// </summary>
    public void Rescue(Transform root)
    {
        if (root == null || root.IsDestroyed) return;
        _rescuedEffects.Clear();
        _rescuedTrails.Clear();
        root.gameObject.GetComponentsInChildren(_rescuedEffects, true);
        root.gameObject.GetComponentsInChildren(_rescuedTrails, true);
        for (int i = 0; i < _rescuedEffects.Count; i++)
            if (_rescuedEffects[i].m_effectData != null) ReleaseEffect(_rescuedEffects[i]);
        for (int i = 0; i < _rescuedTrails.Count; i++) ReturnFootprint(_rescuedTrails[i]);
        _rescuedEffects.Clear();
        _rescuedTrails.Clear();
    }

    /// <summary>Idle footprint trails waiting in the pool.</summary>
    public int IdleFootprints => _idleFootprints.Count;

    /// <summary>Idle effects of a type waiting in the pool.</summary>
    public int IdleCount(EffectType type) => m_effectDictionary.TryGetValue(type, out var l) ? l.Count : 0;

    private EffectData FindData(EffectType type)
    {
        for (int i = 0; i < m_effectList.Count; i++)
            if (m_effectList[i] != null && m_effectList[i].effectType == type) return m_effectList[i];
        return null;
    }

    // By reference, walked by hand: the list's own search makes its comparer the first time it is asked.
    private static bool IsListed(List<Effect> idle, Effect effect)
    {
        for (int i = 0; i < idle.Count; i++)
            if (ReferenceEquals(idle[i], effect)) return true;
        return false;
    }

    private Effect TakeIdle(EffectType type)
    {
        if (!m_effectDictionary.TryGetValue(type, out var idle)) return null;
        while (idle.Count > 0)
        {
            var e = idle[0];
            idle.RemoveAt(0);
            if (IsAlive(e)) return e;
        }
        return null;
    }

    /// <summary>The templates and the effect table, when the boot has not provided them already.</summary>
    private void EnsureContent()
    {
        var resources = gameObject.scene.Resources;
        EffectTemplates.Register(resources);
        if (m_effectList.Count > 0) return;
        try { SceneValues.ApplyFile(this, resources, nameof(EffectManager)); }
        catch (ContentError e) { Log.Error(e.Message); }
    }
}
