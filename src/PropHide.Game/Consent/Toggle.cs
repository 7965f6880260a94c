using PropHide.Engine;
using PropHide.Game.UI;

namespace PropHide.Game.Consent;

/// <summary>
/// An on/off switch of the consent screen: a tap flips the state it is bound to. It reads and
/// writes the state only through the two accessors given to <see cref="Init"/>.
/// </summary>
public sealed class Toggle : Behaviour
{
    /// <summary>Shown for the on state and for the off state.</summary>
    public GameObject _On;
    public GameObject _Off;
    public bool _Initialized;
    private Func<bool> _GetState;
    private Action<bool> _SetState;

    public void Init(Func<bool> GetState, Action<bool> SetState)
    {
        _GetState = GetState;
        _SetState = SetState;
        _Initialized = GetState != null && SetState != null;
        if (_Initialized) ShowView(GetState());
        else Log.Warning("GetState and/or SetState Func is Null.  Toggle is NOT initialized.");
    }

    public void RefreshView()
    {
        if (_Initialized) ShowView(_GetState());
    }

    /// <summary>The tap (wired to the switch's button).</summary>
    public void OnPointerClick()
    {
        if (!_Initialized)
        {
            Log.Error("Toggle was clicked before it was initialized.  Please initialize this toggle before allowing users to use it.");
            return;
        }
        UIFactory.ButtonSound();
        _SetState(!_GetState());
        ShowView(_GetState());
    }

    protected internal override void OnEnable() => RefreshView();

    private void ShowView(bool on)
    {
        _On?.SetActive(on);
        _Off?.SetActive(!on);
    }
}
