/*
 * Redirects Debug.ErrorOutput to a string and listens to Debug.MessageLogged until disposed, when
 * it also closes the log file. Listeners belong to the current host, so create and dispose it
 * under the same one.
 */
namespace Engine.Tests.Services;

/// <summary>Collects what <see cref="Debug"/> logs and keeps stderr quiet while a test runs.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly TextWriter _previousError;

    public LogCapture()
    {
        _previousError = Debug.ErrorOutput;
        Debug.ErrorOutput = ErrorText;
        Debug.MessageLogged += OnLogged;
    }

    public List<string> Messages { get; } = [];

    public StringWriter ErrorText { get; } = new();

    public void Dispose()
    {
        Debug.MessageLogged -= OnLogged;
        Debug.ErrorOutput = _previousError;
        Debug.CloseLogFile();
    }

    private void OnLogged(string message) => Messages.Add(message);
}
