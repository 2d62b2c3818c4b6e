using System.Text;

namespace Match3;

/// <summary>
/// A console stream that goes quiet when the stream underneath is closed (<c>&gt;&amp;-</c>) or
/// its reader has gone: a message nobody can read is no reason to crash.
/// </summary>
internal sealed class ForgivingConsoleWriter(TextWriter inner) : TextWriter
{
    private bool _broken;

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(() => inner.Write(value));

    public override void Write(string? value) => Guard(() => inner.Write(value));

    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));

    public override void Flush() => Guard(inner.Flush);

    /// <summary>Puts a forgiving writer in front of stdout and stderr.</summary>
    public static void Install()
    {
        Console.SetOut(new ForgivingConsoleWriter(Console.Out));
        Console.SetError(new ForgivingConsoleWriter(Console.Error));
    }

    private void Guard(Action write)
    {
        if (_broken)
        {
            return;
        }
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _broken = true;
        }
    }
}
