using System.Numerics;
using PropHide.Engine;
using PropHide.Game.Audio;
using PropHide.Game.Core;
using PropHide.Game.Effects;

namespace PropHide.Game.Actors;

/// <summary>
/// How a hider looks: the prop shown or not, the character under it shown or not, the
/// see-through faders of the player's own hider (prop and character), and the smile marker over
/// a hider that runs.
/// </summary>
public sealed class HiderLooks
{
    private readonly AIHide _hider;
    /// <summary>Every renderer of the prop itself (not of the character inside).</summary>
    private readonly List<MeshRenderer> _propRenderers = new();
    /// <summary>Faders of every prop part and every character part (the player's hider only).</summary>
    private readonly List<TransparentProcess> _propFaders = new();
    private readonly List<TransparentProcess> _chFaders = new();

    public HiderLooks(AIHide hider) => _hider = hider;

    /// <summary>The variants of the smile marker over the hider (made at the first call of <see cref="Smile"/>).</summary>
    public List<GameObject> SmileEffects { get; set; }

    private Animator Character => _hider.playerAnimator;

    /// <summary>Gathers the prop's renderers (the character is not under it yet); returns the first, or null.</summary>
    public MeshRenderer GatherRenderers()
    {
        _propRenderers.Clear();
        _hider.gameObject.GetComponentsInChildren(_propRenderers, true);
        return _propRenderers.Count > 0 ? _propRenderers[0] : null;
    }

    /// <summary>The player's hider gets a fader on every prop part and every character part.</summary>
    public void AddFaders()
    {
        foreach (var r in _propRenderers)
            if (r != null && (Character == null || !r.transform.IsChildOf(Character.transform)))
                _propFaders.Add(r.GetComponent<TransparentProcess>() ?? r.gameObject.AddComponent<TransparentProcess>());
        if (Character != null)
            foreach (var r in Character.GetComponentsInChildren<MeshRenderer>(true))
            {
                var f = r.GetComponent<TransparentProcess>() ?? r.gameObject.AddComponent<TransparentProcess>();
                f.IsInReviveGrace = () => _hider.player != null && _hider.player.IsTransparent;
                _chFaders.Add(f);
            }
        _hider.transparentProcess = _propFaders.Count > 0 ? _propFaders[0] : null;
        _hider.chTransparentProcess = _chFaders.Count > 0 ? _chFaders[0] : null;
    }

    public void ShowProp(bool shown) { foreach (var r in _propRenderers) if (r != null && !IsCharacterPart(r)) r.enabled = shown; }
    private bool IsCharacterPart(Component c) => Character != null && c.transform.IsChildOf(Character.transform);
    public void ShowCharacter(bool shown) { if (Character != null && Character.gameObject.activeSelf != shown) Character.gameObject.SetActive(shown); }
    public bool CharacterShown => Character != null && Character.gameObject.activeSelf;

    /// <summary>The character's faders off (caught, or the stage is over).</summary>
    public void CharacterFadersOff() { foreach (var f in _chFaders) f.OffProcess(); }

    /// <summary>Both faders off.</summary>
    public void FadersOff()
    {
        foreach (var f in _propFaders) f.OffProcess();
        CharacterFadersOff();
    }

    /// <summary>Both see-through, for the revive's grace.</summary>
    public void SeeThrough()
    {
        foreach (var f in _propFaders) f.OnTransparent();
        foreach (var f in _chFaders) f.OnTransparent();
    }

    /// <summary>The alarm rings: the character shows through the prop.</summary>
    public void AlarmFade()
    {
        foreach (var f in _chFaders) f.OnProcess(true);
        foreach (var f in _propFaders) f.OnProcess(false);
    }

    /// <summary>The alarm stops: the faders it started go off.</summary>
    public void CalmFade()
    {
        if (CharacterShown) CharacterFadersOff();
        foreach (var f in _propFaders) f.OffProcess();
    }

    /// <summary>The smile markers over the hider while it runs (created on first use).</summary>
    public void Smile(bool enable)
    {
        var stage = AIHide.CurrentStage;
        if (stage != null && stage.IsEventStage) return;
        if (SmileEffects == null)
        {
            SmileEffects = new List<GameObject>();
            var template = Resources.Load("Prefab/Effect/SmileEffect");
            if (template == null) return;
            var go = EngineObject.Instantiate(template, _hider.transform);
            go.transform.localPosition = Vector3.Zero;
            for (int i = 0; i < go.transform.childCount; i++)
            {
                var c = go.transform.GetChild(i).gameObject;
                c.SetActive(false);
                c.AddComponent<FacesCamera>();
                SmileEffects.Add(c);
            }
            return;
        }
        if (SmileEffects.Count == 0) return;
        foreach (var s in SmileEffects) s.SetActive(false);
        if (!enable) return;
        SmileEffects[GameRng.Range(0, SmileEffects.Count - 1)].SetActive(true);
        if (!_hider.ai) SoundManager.instance.Play(SoundType.Smile);
    }
}
