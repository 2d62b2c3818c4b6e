using Engine;

namespace Match3;

/// <summary>The stage objects of a stage screen, as data; nothing reads them.</summary>
public sealed class StageShow : Component
{
    public GameObject[] stageObjects = [];
}
