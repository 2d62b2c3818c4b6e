using Engine;

namespace Match3;

/// <summary>Before its first frame, leaves only the first UI event dispatcher on active objects active.</summary>
public sealed class EventSystemManager : Component
{
    protected override void Start()
    {
        var systems = GameObject.FindObjectsByType<EventSystem>();
        for (var i = 1; i < systems.Count; i++)
        {
            systems[i].gameObject.SetActive(false);
        }
    }
}
