using Engine;

namespace Match3;

/// <summary>Replays played headless, as fast as they run: the check behind <c>--replay FILE --verify</c>.</summary>
public static class ReplayRun
{
    /// <summary>The exit code of a replay that does not match its recording.</summary>
    public const int ExitMismatch = 9;

    /// <summary>Plays the file at <paramref name="path"/> headless over <paramref name="contentRoot"/> (the game's own when null).</summary>
    /// <exception cref="InvalidDataException">The file is not a replay this game reads, or its level cannot be played here.</exception>
    public static ReplayVerdict Verify(string path, string? contentRoot = null)
    {
        var (header, log) = ReplayFile.Read(path);
        return Verify(header, log, contentRoot);
    }

    public static ReplayVerdict Verify(ReplayHeader header, ReadOnlyMemory<byte> log, string? contentRoot = null)
    {
        ArgumentNullException.ThrowIfNull(header);
        // No data folder: a replay saves no progress, and records nothing of itself.
        using var headless = new HeadlessHost(GameSetUp.Options(contentRoot, HeadlessHost.DefaultSeed));
        GameSetUp.Prepare(headless.Host, null, Habits(header));
        void RunFrame(float seconds)
        {
            // Loads land in the first frame after they are read, as the fastest machine would have them.
            headless.WaitForBackgroundWork(TimeSpan.FromSeconds(10));
            headless.Host.RunFrame(seconds);
        }
        var playback = ReplayPlayback.Start(headless.Host, header, log, RunFrame);
        playback.PlayToEnd(RunFrame);
        return playback.Verdict();
    }

    /// <summary>The desktop habits a replay needs: those the recording ran with (at their defaults: they only pause and mute), or none.</summary>
    public static WindowState? Habits(ReplayHeader header) => header?.Desktop == true ? WindowState.Load(null) : null;
}
