using PropHide.Engine;

namespace PropHide.Game.Actors;

/// <summary>A numbered badge: one object per number, one shown at a time.</summary>
public class BackNumber : Behaviour
{
    public List<GameObject> m_Numbers = new();

    public List<GameObject> Numbers => m_Numbers;

    /// <summary>Shows number <paramref name="number"/> (counted from 1); out of range shows none.</summary>
    public void SetNumber(int number)
    {
        foreach (var n in m_Numbers) n?.SetActive(false);
        if (number >= 1 && number <= m_Numbers.Count) m_Numbers[number - 1]?.SetActive(true);
        else Log.Warning($"BackNumber: no number {number} (1 to {m_Numbers.Count})");
    }
}
