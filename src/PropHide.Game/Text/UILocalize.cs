using PropHide.Engine;

namespace PropHide.Game.Text;

/// <summary>
/// Marks an interface text as localisable: <see cref="Localize"/> replaces it with the text of
/// <see cref="id"/>. Does nothing by itself; the screen that owns it calls it after loading its table.
/// </summary>
public class UILocalize : Behaviour
{
    public string id;

    public void Localize()
    {
        var label = GetComponent<UIText>();
        if (label == null) return;
        label.text = LocalizeMy.Instance.GetString(id) ?? "";
    }

    /// <summary>Localises every marked text under <paramref name="root"/>, inactive ones included.</summary>
    public static void LocalizeAll(GameObject root)
    {
        if (root == null) return;
        foreach (var l in root.GetComponentsInChildren<UILocalize>(true)) l.Localize();
    }
}
