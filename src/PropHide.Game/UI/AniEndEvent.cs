/*
 * Routes a clip's "EndEvent" key from OnClipEvent to EndEvent, where the component's eventType,
 * not the key's value, picks the outcome; other keys and None do nothing.
 */
using PropHide.Engine;

namespace PropHide.Game.UI;

public enum AniEndEventType { None = 0, Remove = 1, Ani = 2 }

/// <summary>An end-of-clip key: removes its object, or chains the next clip on the same player.</summary>
public sealed class AniEndEvent : Behaviour, IClipEventReceiver
{
    public const string EndKey = "EndEvent";

    public AniEndEventType eventType;
    public string aniName;

    public void OnClipEvent(string clip, string key, int value)
    {
        if (key == EndKey) EndEvent(value);
    }

    public void EndEvent(int value)
    {
        switch (eventType)
        {
            case AniEndEventType.Remove: Destroy(gameObject); break;
            case AniEndEventType.Ani:
                // With an empty aniName, or no ClipPlayer on this object, the chain ends here
                // without an error.
                if (!string.IsNullOrEmpty(aniName)) GetComponent<ClipPlayer>()?.Play(aniName);
                break;
        }
    }
}
