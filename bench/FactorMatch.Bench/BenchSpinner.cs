using Engine;

namespace FactorMatch.Bench;

/// <summary>A component that does a little work every frame.</summary>
public sealed class BenchSpinner : Component
{
    public float speed = 1f;
    public GameObject? row;
    public GameObject? board;
    public BenchSpinner? left;
    public float angle;

    protected internal override void Update() => angle += speed * Time.deltaTime;
}
