/*
 * Checks which links Application.OpenURL passes on and which it refuses, how the opener command is
 * built for each platform, and that a quit request belongs to one host. The constructor replaces
 * Application.UrlOpener with a recorder, so an accepted link ends up in _started instead of a
 * browser, and refusals or failures end up in _log. The tests of CreateOpenerStartInfo only
 * inspect the start info and run nothing.
 */
using System.Diagnostics;

namespace Engine.Tests.Services;

public sealed class ApplicationTests : IDisposable
{
    /// <summary>
    /// Must be declared before _log: field initializers run in order, so the capture subscribes
    /// while this host is current. Dispose undoes the two in reverse.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();
    private readonly List<ProcessStartInfo> _started = [];

    public ApplicationTests() => Application.UrlOpener = info =>
    {
        _started.Add(info);
        return true;
    };

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData("https://example.com/page?q=1", "https://example.com/page?q=1")]
    [InlineData("HTTP://Example.com", "http://example.com/")]
    [InlineData("http://example.com/a%20b", "http://example.com/a%20b")]
    [InlineData("mailto:team@example.com", "mailto:team@example.com")]
    public void Http_https_and_mailto_are_opened_in_canonical_form(string url, string opened)
    {
        Assert.True(Application.OpenURL(url));

        var info = Assert.Single(_started);
        // The URI is the single argument on Linux and macOS but the file name on Windows, where
        // the argument list is empty, so the check looks in whichever place is filled.
        Assert.Contains(opened, info.ArgumentList.Count > 0 ? info.ArgumentList[0] : info.FileName, StringComparison.Ordinal);
        Assert.Empty(_log.Messages);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com")]
    [InlineData("example.com")]
    [InlineData("//example.com")]
    [InlineData("https:example.com")]
    [InlineData("http:///path")]
    [InlineData("mailto:")]
    [InlineData("https://example.com/\nSet-Cookie")]
    [InlineData("https://example.com/ rm -rf")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/\u0000")]
    [InlineData("C:\\Windows\\system32\\calc.exe")]
    [InlineData("data:text/html,hi")]
    public void Anything_else_is_refused_with_one_log_line(string url)
    {
        Assert.False(Application.OpenURL(url));

        // The refusal has to come before the opener is called, not from the opener's answer.
        Assert.Empty(_started);
        Assert.Contains("refused", Assert.Single(_log.Messages), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Linux", "xdg-open")]
    [InlineData("MacOS", "open")]
    public void Unix_openers_get_the_uri_as_one_argument_without_a_shell(string platform, string program)
    {
        var info = Application.CreateOpenerStartInfo(new Uri("https://example.com/a b;c"), Enum.Parse<HostPlatform>(platform));

        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        // Uri turns the space into %20 and keeps the semicolon. With no shell to parse the line,
        // the semicolon stays plain text inside the one argument.
        Assert.Equal(["https://example.com/a%20b;c"], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void Windows_hands_the_validated_uri_to_the_shell_association()
    {
        var info = Application.CreateOpenerStartInfo(new Uri("https://example.com/"), HostPlatform.Windows);

        Assert.Equal("https://example.com/", info.FileName);
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.ArgumentList);
    }

    [Fact]
    public void An_opener_that_fails_gives_false_and_one_log_line()
    {
        Application.UrlOpener = _ => false;
        Assert.False(Application.OpenURL("https://example.com"));

        Application.UrlOpener = _ => throw new System.ComponentModel.Win32Exception(2, "not found");
        // An opener that throws must look to the caller like one that returns false, so OpenURL
        // has to catch the exception.
        Assert.False(Application.OpenURL("https://example.com"));

        Assert.Equal(2, _log.Messages.Count);
        Assert.All(_log.Messages, m => Assert.Contains("could not start", m, StringComparison.Ordinal));
    }

    [Fact]
    public void Quit_is_a_request_of_the_running_host_that_the_next_host_does_not_inherit()
    {
        using (var first = new HeadlessHost())
        {
            Assert.False(Application.QuitRequested);
            Application.Quit();
            Assert.True(Application.QuitRequested && first.Host.QuitRequested);
        }
        using var second = new HeadlessHost();
        // The new host starts with the flag clear, although Quit was called under the one before
        // it.
        Assert.False(Application.QuitRequested || second.Host.QuitRequested);
    }

    [Fact]
    public void Memory_figures_are_live()
    {
        Assert.True(MemoryStats.TotalUsedBytes > 0);
        Assert.True(MemoryStats.ManagedUsedBytes > 0);
    }
}
