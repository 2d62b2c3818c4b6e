/*
 * Checks the way of a log message: it is flattened to one line, raised bare through
 * Debug.MessageLogged, written to the terminal if its level is high enough, and written with a
 * time stamp to log.txt while a file is open. Debug is static, so LogCapture swaps its terminal
 * writer, restores it and closes the file after each test. The full-disk test builds a DebugLog of
 * its own instead, with a clock and a file layer it controls. ReadShared and Lines turn the
 * written text into arrays to compare.
 */
namespace Engine.Tests.Services;

public sealed class DebugTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The capture goes first because its Dispose closes the log file, which may still be open
    /// inside the folder that is removed next.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("two\nlines", "two lines")]
    [InlineData("crlf\r\nend", "crlf end")]
    [InlineData("cr\rlf\n\ntail", "cr lf  tail")]
    [InlineData("tab\tesc\u001b[31m", "tab esc [31m")]
    [InlineData("sep\u2028par\u2029", "sep par ")]
    public void Every_message_becomes_one_line(string message, string expected)
    {
        // Each control character or line separator becomes one space, but a CRLF pair counts as
        // one. So "cr\rlf\n\ntail" gets one space for the \r and two for the \n\n.
        Debug.LogInfo(message);

        Assert.Equal([expected], _log.Messages);
        Assert.Equal(expected + Environment.NewLine, _log.ErrorText.ToString());
    }

    [Fact]
    public void Levels_prefix_the_written_line_but_not_the_event_and_debug_lines_stay_off_the_terminal()
    {
        Debug.OpenLogFile(_folder.Path);
        Debug.Log("a");
        Debug.LogInfo("b");
        Debug.LogWarning("c");
        Debug.LogError("d");
        Debug.LogErrorToFile("e");
        Debug.CloseLogFile();

        // Listeners get all five messages without a prefix, even "a", which is below the
        // terminal's level, and "e", which is meant for the file alone.
        Assert.Equal(["a", "b", "c", "d", "e"], _log.Messages);
        Assert.Equal(["b", "[warn] c", "[error] d"], Lines(_log.ErrorText.ToString()));
        Assert.Equal(["[debug] a", "b", "[warn] c", "[error] d", "[error] e"], ReadShared(_folder.File("log.txt")));
    }

    [Fact]
    public void A_lower_terminal_level_shows_debug_lines_too()
    {
        // The level is static, so it must be put back even if the call throws, or later tests
        // would find debug lines in their terminal text.
        var before = Debug.TerminalLevel;
        Debug.TerminalLevel = LogLevel.Debug;
        try
        {
            Debug.Log("move");
        }
        finally
        {
            Debug.TerminalLevel = before;
        }

        Assert.Equal(["[debug] move"], Lines(_log.ErrorText.ToString()));
    }

    [Fact]
    public void Log_file_receives_each_line_as_it_is_written_and_appends_across_opens()
    {
        Debug.OpenLogFile(_folder.Path);
        Debug.LogInfo("first\nmessage");
        // Read while the file is still open: each line must already be flushed.
        Assert.Equal(["first message"], ReadShared(_folder.File("log.txt")));

        Debug.CloseLogFile();
        // With the file closed this line still goes to the terminal, and reopening must neither
        // recover it nor cut off what the file already holds.
        Debug.LogInfo("not in the file");
        Debug.OpenLogFile(_folder.Path);
        Debug.LogError("second");
        Debug.CloseLogFile();

        Assert.Equal(["first message", "[error] second"], ReadShared(_folder.File("log.txt")));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_once_and_logging_goes_on()
    {
        // A folder where log.txt should be makes the open fail on every platform.
        Directory.CreateDirectory(_folder.File("log.txt"));

        Debug.OpenLogFile(_folder.Path);
        Debug.Log("still logged");

        // A failed open leaves no path set. The failure itself is logged as the first message, and
        // the next one passes as usual.
        Assert.Null(Debug.LogFilePath);
        Assert.Equal(2, _log.Messages.Count);
        Assert.Contains("log.txt", _log.Messages[0], StringComparison.Ordinal);
        Assert.Equal("still logged", _log.Messages[1]);
    }

    [Fact]
    public void A_hosts_listeners_hear_its_lines_alone_and_the_lines_reach_the_process_file()
    {
        Debug.OpenLogFile(_folder.Path);
        var heardA = new List<string>();
        var heardB = new List<string>();
        using (var a = new HeadlessHost())
        {
            Debug.MessageLogged += heardA.Add;
            // The inner host becomes current when it is created, so the listener added next
            // belongs to it and not to the outer host.
            using (new HeadlessHost())
            {
                Debug.MessageLogged += heardB.Add;
                Debug.Log("from b");
                // Events now go to the outer host's listeners, although the inner host is still
                // alive.
                a.MakeCurrent();
                Debug.Log("from a");
            }
        }
        // Both hosts are gone, so this reaches the listeners added outside any host. That is where
        // _log subscribed, as this class creates no host of its own.
        Debug.LogInfo("from no host");
        Debug.CloseLogFile();

        Assert.Equal(["from a"], heardA);
        Assert.Equal(["from b"], heardB);
        Assert.Equal(["from no host"], _log.Messages);
        Assert.Equal(["[debug] from b", "[debug] from a", "from no host"], ReadShared(_folder.File("log.txt")));
    }

    [Fact]
    public void A_host_given_no_seed_draws_one_and_its_log_names_it_first()
    {
        Debug.OpenLogFile(_folder.Path);
        ulong seed;
        using (var host = new GameHost(new HeadlessBackend(), new GameHostOptions { ContentRoot = AppContext.BaseDirectory }))
        {
            seed = host.Seed;
            // The same first draw from a generator made with the reported seed shows that the seed
            // in the log is enough to replay the run.
            Assert.Equal(new GameRandom(seed).Range(0, 1000), GameRandom.Shared.Range(0, 1000));
            Debug.Log("later");
        }
        Debug.CloseLogFile();

        Assert.Equal([$"[debug] seed {seed}", "[debug] later"], ReadShared(_folder.File("log.txt")));
    }

    [Fact]
    public void A_new_run_keeps_the_last_runs_log_beside_its_own_and_the_one_before_goes()
    {
        foreach (var run in new[] { "first", "second", "third" })
        {
            // Has to run before the open, while log.txt still holds the previous run. It becomes
            // log.old.txt and replaces the older one, so "first" is lost in the third round. In
            // the first round there is nothing to keep, and that must not fail.
            Debug.KeepPreviousLog(_folder.Path);
            Debug.OpenLogFile(_folder.Path);
            Debug.LogInfo(run + " run");
            Debug.CloseLogFile();
        }

        Assert.Equal(["log.old.txt", "log.txt"], _folder.Names());
        Assert.Equal(["second run"], ReadShared(_folder.File("log.old.txt")));
        Assert.Equal(["third run"], ReadShared(_folder.File("log.txt")));
    }

    [Fact]
    public void A_log_past_its_cap_rolls_over_so_the_two_files_stay_bounded_and_keep_the_latest_lines()
    {
        Debug.OpenLogFile(_folder.Path);
        var line = new string('x', 1000);
        // 1000 characters and a newline make 1001 bytes, so this is about two and a half caps of
        // text, and the time stamps add a little more. Two files cannot hold that, so the log
        // rolls over at least twice and log.old.txt itself gets replaced.
        var lines = (int)(Debug.MaxLogFileBytes * 5 / 2 / 1001);
        for (var i = 0; i < lines; i++)
        {
            Debug.LogInfo(line);
        }
        Debug.LogInfo("last");
        Debug.CloseLogFile();

        var current = new FileInfo(_folder.File("log.txt")).Length;
        var previous = new FileInfo(_folder.File("log.old.txt")).Length;
        Assert.True(current <= Debug.MaxLogFileBytes && previous <= Debug.MaxLogFileBytes, $"{current} and {previous} bytes");
        Assert.Equal("last", ReadShared(_folder.File("log.txt"))[^1]);
        Assert.StartsWith("the log reached its size cap", ReadShared(_folder.File("log.txt"))[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_disk_that_fills_costs_one_terminal_line_throws_nothing_and_the_log_comes_back_when_it_frees_up()
    {
        var disk = new FillingDisk();
        long now = 0;
        var terminal = new StringWriter();
        // The clock reads the local variable now, so the test moves time on by assigning to it and
        // never waits.
        var log = new DebugLog(null) { ErrorOutput = terminal, OpenStream = disk.Open, Milliseconds = () => now };
        var path = _folder.File("log.txt");
        log.OpenFile(_folder.Path);

        log.Write(LogLevel.Debug, "", "before", toTerminal: true);
        disk.Full = true;
        // The first failed write prints the single terminal warning. The lines that follow are
        // counted as lost without another warning.
        foreach (var line in new[] { "lost 1", "lost 2", "lost 3" })
        {
            log.Write(LogLevel.Debug, "", line, toTerminal: true);
        }
        now += (long)DebugLog.RetryInterval.TotalMilliseconds;
        // The retry finds the disk still full, and says nothing more.
        log.Write(LogLevel.Debug, "", "lost 4", toTerminal: true);
        disk.Full = false;
        // The disk has room again, but the failed retry started a new interval, so this line is
        // lost too.
        log.Write(LogLevel.Debug, "", "too early", toTerminal: true);
        now += (long)DebugLog.RetryInterval.TotalMilliseconds;
        log.Write(LogLevel.Debug, "", "after", toTerminal: true);
        log.CloseFile();

        // The lines themselves are at debug level and stay off the terminal, which leaves only the
        // warning.
        var warning = Assert.Single(Lines(terminal.ToString()));
        Assert.Contains("could not be written", warning, StringComparison.Ordinal);
        var lines = ReadShared(path);
        Assert.Equal("before", lines[0]);
        // The five are lost 1 to lost 4 and "too early". The note is written ahead of the first
        // line that gets through, so the gap shows where it happened.
        Assert.Contains("5 log line(s) are missing", lines[1], StringComparison.Ordinal);
        Assert.Equal(["after"], lines[2..]);
        // A stream given up after a failed write must be closed as well, not just the last one.
        Assert.Equal(0, disk.OpenStreams);
    }

    /// <summary>A file layer whose disk fills on demand: every write or flush then fails as a full disk does.</summary>
    private sealed class FillingDisk
    {
        private readonly List<Stream> _opened = [];

        public bool Full { get; set; }

        /// <summary>
        /// A disposed FileStream reports CanWrite as false, so this counts the streams that nobody
        /// has closed yet.
        /// </summary>
        public int OpenStreams => _opened.Count(s => s.CanWrite);

        public Stream Open(string path)
        {
            // A buffer size of 1 turns off FileStream's own buffering, so no bytes wait inside it
            // to be written at a later flush or close.
            var stream = new Faulty(this, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1));
            _opened.Add(stream);
            return stream;
        }

        /// <summary>
        /// Asks the disk at each call and not when it is opened, so a stream that has worked so far
        /// starts to fail as soon as Full is set.
        /// </summary>
        private sealed class Faulty(FillingDisk disk, FileStream inner) : Stream
        {
            public override bool CanRead => false;

            public override bool CanSeek => inner.CanSeek;

            public override bool CanWrite => inner.CanWrite;

            public override long Length => inner.Length;

            public override long Position { get => inner.Position; set => inner.Position = value; }

            public override void Flush()
            {
                Fail();
                inner.Flush();
            }

            public override void Write(byte[] buffer, int offset, int count)
            {
                Fail();
                inner.Write(buffer, offset, count);
            }

            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

            public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

            public override void SetLength(long value) => inner.SetLength(value);

            /// <summary>
            /// Does not call Fail, so a stream can be closed while the disk is full.
            /// </summary>
            protected override void Dispose(bool disposing)
            {
                inner.Dispose();
                base.Dispose(disposing);
            }

            private void Fail()
            {
                if (disk.Full)
                {
                    throw new IOException("No space left on device");
                }
            }
        }
    }

    /// <summary>The file's lines without their time stamps, each of which must be there.</summary>
    private static string[] ReadShared(string path)
    {
        // The log may still be open for writing, so the reader has to allow that, or the open
        // could fail with a sharing violation.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return [.. Lines(reader.ReadToEnd()).Select(line =>
        {
            Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} ", line);
            // The stamp takes 24 characters: 10 for the date, a space, 12 for the time with
            // milliseconds, and a space.
            return line[24..];
        })];
    }

    private static string[] Lines(string text) => text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
}
