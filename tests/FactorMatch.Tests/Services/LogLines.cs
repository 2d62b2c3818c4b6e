using Engine;

namespace FactorMatch.Tests.Services;

/// <summary>Collects the debug-log lines written while it is open.</summary>
internal sealed class LogLines : IDisposable
{
    public LogLines() => Debug.MessageLogged += Add;

    public List<string> Lines { get; } = [];

    public void Dispose() => Debug.MessageLogged -= Add;

    private void Add(string line) => Lines.Add(line);
}
