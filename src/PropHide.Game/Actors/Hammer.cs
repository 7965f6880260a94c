using PropHide.Engine;
using PropHide.Game.Core;
using PropHide.Game.Data;
using PropHide.Game.Effects;

namespace PropHide.Game.Actors;

/// <summary>
/// The trigger volume on the seeker's hammer. Its collider is on only inside the swing window;
/// what it meets there is caught (a hider) or broken (a decoy prop).
/// </summary>
public class Hammer : Behaviour
{
    public CatchType catchType = CatchType.None;
    public Player player;

    public CatchType CatchType { get => catchType; set => catchType = value; }

    public void Init(Player owner) => player = owner;

    /// <summary>The hammer's own trigger volume (on the hammer or one of its parts).</summary>
    public Collider Collider => GetComponent<Collider>() ?? GetComponentInChildren<Collider>(true);

    // What this swing has already struck: the trigger and the reach sweep may both meet a target.
    // Room for a full stage's actors and the decoys one swing can reach, made with the hammer.
    private readonly List<GameObject> _struck = new(16);

    /// <summary>A new swing's hit window opens: everything may be struck once again.</summary>
    public void BeginSwing() => _struck.Clear();

    protected internal override void OnTriggerEnter(Collider other) => Strike(other);

    /// <summary>The hammer meets a collider: a decoy breaks, a hider is caught (each once per swing).</summary>
    public void Strike(Collider other)
    {
        if (other == null || other.IsDestroyed) return;
        var stage = Player.CurrentStage;
        // Once the clock has run out on a seeker short of catches, the fail screen offers extra time
        // and the stage is not over: a swing still in the air then does nothing, or its catch
        // would clear the stage under its own fail screen.
        if (stage != null && !stage.StagePlay && !stage.IsStagePlayEnd) return;
        bool playerSeeks = stage?.Player != null && stage.Player.PlayerType == PlayerType.Seek;
        var go = other.gameObject;
        var root = other.attachedBody != null ? other.attachedBody.gameObject : go;
        if (StruckAlready(root)) return;
        _struck.Add(root);

        var structure = FindTagged(go, root, "Structure");
        if (structure != null)
        {
            EffectManager.instance.CreateEffect(structure.transform, EffectType.CreateHide, structure.transform.position, false, false, 0f);
            Destroy(structure);
            if (playerSeeks)
            {
                GameManager.instance.Vibrate(2);
                UserDataManager.instance.SaveTuto(PlayerType.Seek);
            }
            if (catchType != CatchType.Player) catchType = CatchType.Structure;
        }

        var actorGo = FindTagged(go, root, "Player");
        var hit = actorGo?.GetComponent<Player>();
        if (hit == null || hit.PlayerType == PlayerType.Seek) return;
        player?.RemoveHideTargets(hit.transform, hit);
        if (hit.PlayerType == PlayerType.Hide && !hit.IsCatch)
        {
            if (playerSeeks) UserDataManager.instance.SaveTuto(PlayerType.Seek);
            hit.OnCatch();
        }
        catchType = CatchType.Player;
    }

    // By reference, as objects compare: the list's own Contains would make the runtime's
    // comparer for objects at the first swing that reaches two of them.
    private bool StruckAlready(GameObject root)
    {
        for (int i = 0; i < _struck.Count; i++)
            if (ReferenceEquals(_struck[i], root)) return true;
        return false;
    }

    /// <summary>The collider's object, or the body it belongs to, when it carries the tag.</summary>
    private static GameObject FindTagged(GameObject go, GameObject root, string tag)
        => go.CompareTag(tag) ? go : root != null && root.CompareTag(tag) ? root : null;
}
