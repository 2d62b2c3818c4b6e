using System.Numerics;

namespace Engine.Tests.Data;

public enum ProbeMode
{
    Slow,
    Fast,
}

public sealed class ProbeCell
{
    public int x;
    public int y;
    public ProbeMode mode;
}

/// <summary>A component with one field of every kind data can set, recording what it saw when it woke.</summary>
public sealed class DataProbe : Component
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, List<string>> s_logs = new();

    /// <summary>What the probes of the current host saw; one list per host, so tests side by side keep apart.</summary>
    public static List<string> Log => s_logs.GetValue(GameHost.Current ?? throw new InvalidOperationException("probes log on a running host"), static _ => []);

    public int count;
    public float speed;
    public string label = "";
    public ProbeMode mode;
    public Vector2 offset;
    public Color tint;
    public int[] numbers = [];
    public List<ProbeCell> cells = [];
    public GameObject? target;
    public DataProbe? other;
    public GameObject? back;
    public TextMesh? text;
    public AnimationClip? clip;
    public GameEvent onClick = new();
    public GameEvent<int> onValue = new();
    // Set only by the loader, through reflection.
#pragma warning disable CS0649, IDE0044
    [SerializeField]
    private int secret;
#pragma warning restore CS0649, IDE0044

    public int countAtAwake = -1;
    public bool otherAtAwake;
    public int secretSeen;

    protected internal override void Awake()
    {
        countAtAwake = count;
        otherAtAwake = other != null;
        secretSeen = secret;
        Log.Add($"{name}.Awake");
    }

    private void Ping() => Log.Add($"{name}.Ping");

    private void Heard(bool value) => Log.Add($"{name}.Heard({value})");

    private void Heard(float value) => Log.Add($"{name}.Heard({value})");

    private void Named(string arg) => Log.Add($"{name}.Named({arg})");

    public void TwoArgs(string a, string b) => Log.Add(a + b);
}
