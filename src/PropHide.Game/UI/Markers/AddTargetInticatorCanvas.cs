using System.Numerics;
using PropHide.Engine;

namespace PropHide.Game.UI.Markers;

/// <summary>On the computer's seeker while the player hides: creates the arrow that points at it from the screen's edge.</summary>
public class AddTargetInticatorCanvas : Behaviour
{
    public const string IndicatorPath = "Prefab/UI/Item_Indicador";

    public GameObject canvas;
    public OffScreenIndicator indicator;

    public void SetTarget()
    {
        canvas = UIManager.instance.CanvasOverlay;
        var template = Resources.Load(IndicatorPath);
        var go = template != null ? Instantiate(template, canvas?.transform) : null;
        indicator = go?.GetComponent<OffScreenIndicator>();
        if (indicator == null)
        {
            if (go != null) Destroy(go);
            Log.Warning("AddTargetInticatorCanvas: no indicator template at " + IndicatorPath);
            return;
        }
        go.transform.localPosition = Vector3.Zero;
        go.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        indicator.worldObject = this;
        indicator.target = transform;
        indicator.canvas = canvas?.GetComponent<UICanvas>();
        UIManager.instance.SetSeekIndicator(indicator);
    }

    protected internal override void OnDestroy()
    {
        // The arrow lives on the overlay canvas: it goes with the seeker it points at.
        if (IsAlive(indicator)) Destroy(indicator.gameObject);
    }
}
