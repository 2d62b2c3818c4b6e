using Engine;
using Match3;

namespace FactorMatch.Tests.Panels;

/// <summary>A panel that writes every life-cycle call into its host's log as "Name.Call", and may run a hook inside OnOpen.</summary>
public sealed class RecordingPanel : UIPanel
{
    private static readonly HostLocal<List<string>> s_log = new();

    /// <summary>The current host's log: empty in every new host.</summary>
    public static List<string> Log => s_log.Value ?? (s_log.Value = []);

    public object? LastArguments;

    /// <summary>Runs inside the next OnOpen, then is cleared.</summary>
    public Action? DuringOpen;

    public override void OnCreat() => Note(nameof(OnCreat));

    public override void OnOpen(object? arguments)
    {
        LastArguments = arguments;
        Note(nameof(OnOpen));
        var hook = DuringOpen;
        DuringOpen = null;
        hook?.Invoke();
    }

    public override void OnClose() => Note(nameof(OnClose));

    public override void OnRecycle() => Note(nameof(OnRecycle));

    public override void OnClickEscape() => Note(nameof(OnClickEscape));

    protected override void OnFreeze() => Note(nameof(OnFreeze));

    protected override void OnUnfreeze() => Note(nameof(OnUnfreeze));

    private void Note(string call) => Log.Add($"{name}.{call}");
}
