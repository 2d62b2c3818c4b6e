using Engine;

namespace Match3;

/// <summary>The desktop entry: reads the command line, checks what it can before a window opens, then runs the game on raylib.</summary>
internal static class Program
{
    /// <summary>The scene the game opens with when no --scene is given.</summary>
    internal const string FirstScene = GameSetUp.LaunchScene;

    internal const int ExitBadCommandLine = 2;
    internal const int ExitNoDisplay = 3;
    internal const int ExitUnknownScene = 4;
    internal const int ExitDataFolderUnusable = 5;
    internal const int ExitDamagedInstall = 6;
    internal const int ExitScreenshotNotWritten = 7;
    internal const int ExitAlreadyRunning = 8;
    internal const int ExitReplayMismatch = ReplayRun.ExitMismatch;
    internal const int ExitInternalError = 10;

    private static int Main(string[] args)
    {
        ForgivingConsoleWriter.Install();
        CrashReport.Install(Console.Error);
        LaunchOptions launch;
        try
        {
            launch = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"{e.Message} (--help lists the flags)");
            return ExitBadCommandLine;
        }
        if (launch.Version)
        {
            Console.Out.WriteLine($"FactorMatch {GameIdentity.Version}");
            return 0;
        }
        // Reading the game's options also loads the game's library, whose component types the scenes name.
        var options = GameSetUp.Options(seed: launch.Seed);
        StartupTrace.Mark("command line");
        IReadOnlyList<string>? scenes = null;
        string? sceneListProblem = null;
        try
        {
            var list = SceneManager.ReadSceneList(options.ContentRoot);
            // The stage screen and maps are built from the stage table: a damaged one stops here, not at the first map.
            StageTable.Load(options.ContentRoot);
            scenes = list;
            StartupTrace.Mark("scene list");
        }
        catch (AssetException e)
        {
            sceneListProblem = e.Message;
        }
        if (launch.Help)
        {
            Console.Out.WriteLine(CommandLine.Help(scenes));
            return 0;
        }
        if (scenes == null)
        {
            Console.Error.WriteLine($"The game's files are damaged: {sceneListProblem}. Reinstall the game.");
            return ExitDamagedInstall;
        }
        ReplayHeader? replay = null;
        ReadOnlyMemory<byte> replayLog = default;
        if (launch.Replay != null)
        {
            try
            {
                (replay, replayLog) = ReplayFile.Read(launch.Replay);
            }
            catch (InvalidDataException e)
            {
                Console.Error.WriteLine(e.Message);
                return ExitBadCommandLine;
            }
            if (launch.Verify)
            {
                return Verify(replay, replayLog, options);
            }
        }
        var scene = replay?.Level ?? launch.Scene ?? FirstScene;
        if (!scenes.Contains(scene))
        {
            Console.Error.WriteLine($"No scene named '{scene}'; the scenes are {CommandLine.Summary(scenes)}.");
            return ExitUnknownScene;
        }
        // Learnt while the checks below and the window's opening run, so the first screen's pictures decode and its glyphs rasterise before it shows.
        var ahead = replay == null ? GameSetUp.FirstScreen(options, scene) : null;
        if (launch.Screenshot != null && ScreenshotTarget.Problem(launch.Screenshot) is { } unwritable)
        {
            Console.Error.WriteLine(unwritable);
            return ExitScreenshotNotWritten;
        }
        if (DataFolderCheck.Prepare(options, launch.DataDir, out var dataFolder, out var readOnly) is { } unusable)
        {
            Console.Error.WriteLine(unusable);
            return ExitDataFolderUnusable;
        }
        // A folder nobody can write to loses no save to a second copy: no lock is needed, nor can one be made.
        if (!readOnly && !InstanceLock.TryAcquire(dataFolder))
        {
            Console.Error.WriteLine(InstanceLock.AlreadyRunning(dataFolder));
            return ExitAlreadyRunning;
        }
        StartupTrace.Mark("data folder");
        if (!DisplayCheck.HasDisplay(out var reason))
        {
            Console.Error.WriteLine(reason);
            return ExitNoDisplay;
        }
        StartupTrace.Mark("display");
        if (StartChecks.Run(new MachineChecks(), Console.Error) is { } unable)
        {
            return unable;
        }
        StartupTrace.Mark("machine checks");
        RaylibBackend.ContextFailure = line =>
        {
            PlayerMessage.Show(Console.Error, line);
            Debug.CloseLogFile();
            Environment.Exit(ExitNoDisplay);
        };
        if (readOnly)
        {
            // The log cannot go beside the settings: it gets a folder of its own, and its first line says why.
            if (DataFolderCheck.ReadOnlyLogFolder() is { } logFolder)
            {
                Debug.OpenLogFile(logFolder);
            }
            Debug.LogInfo(DataFolderCheck.ReadOnlyNotice(dataFolder, Debug.LogFilePath));
        }
        else
        {
            Debug.KeepPreviousLog(dataFolder);
            Debug.OpenLogFile(dataFolder);
        }
        Debug.LogInfoToFile(Debug.StartLine($"FactorMatch {GameIdentity.Version}"));
        // The run's first log line names its seed, so a bug report carries what replays the run.
        options = options with { Seed = launch.Seed ?? GameRandom.NewSeed() };
        Debug.Log($"seed {options.Seed} (--seed {options.Seed} replays this run)");
        StartupTrace.Mark("log");
        try
        {
            if (replay == null)
            {
                // Before the window: a first screen that cannot show is a damaged install, not a blank window.
                FirstScreenCheck.Run(options, scene);
                StartupTrace.Mark("first screen checked");
            }
            return replay != null ? Watch(launch, options, replay, replayLog) : Play(launch, options, scene, dataFolder, readOnly, ahead);
        }
        catch (AssetException e)
        {
            // The player gets the one line that names the file; whoever reads the log gets the stack too.
            Debug.LogErrorToFile($"the game stopped on a damaged content file: {e}");
            Console.Error.WriteLine($"The game's files are damaged: {Debug.ToOneLine(e.Message)}");
            Console.Error.WriteLine(Debug.LogFilePath == null ? "Reinstall the game." : $"Reinstall the game; the details are in {Debug.LogFilePath}");
            return ExitDamagedInstall;
        }
        catch (Exception e)
        {
            return CrashReport.Report(e, Console.Error);
        }
        finally
        {
            // For whoever looks into a slow start: what each step of it took.
            Debug.Log(StartupTrace.Line());
            Debug.CloseLogFile();
        }
    }

    private static int Play(LaunchOptions launch, GameHostOptions options, string scene, string dataFolder, bool readOnly, Task<AssetsAhead>? ahead)
    {
        var window = WindowState.Load(dataFolder, readOnly);
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(options, defaultFontPath: GameSetUp.FontPath(options), placement: window.placement, ahead: ahead);
        }
        catch (InvalidOperationException e)
        {
            // The checks above passed, yet the window layer refused: the same failure for the player.
            PlayerMessage.Show(Console.Error, $"The window could not open: {Debug.ToOneLine(e.Message)}");
            return ExitNoDisplay;
        }
        using var owned = backend;
        using var host = GameSetUp.Prepare(new GameHost(backend, options), dataFolder, window, readOnly);
        SceneManager.LoadFirstScene(scene);
        if (launch.Screenshot == null)
        {
            var code = host.Run();
            window.placement = backend.Placement;
            window.Save();
            return code;
        }
        host.CompletionStages.Add(new ScreenshotStage(host, backend, launch.Screenshot, launch.Frames ?? 1));
        host.Run();
        return ScreenshotWritten(backend, launch.Screenshot);
    }

    /// <summary>0 when the run's screenshot is on disk; else says why not and gives the exit code for it.</summary>
    private static int ScreenshotWritten(RaylibBackend backend, string path)
    {
        if (backend.ScreenshotFailure != null || !File.Exists(path))
        {
            Console.Error.WriteLine(backend.ScreenshotFailure ?? $"could not write the screenshot {path}");
            return ExitScreenshotNotWritten;
        }
        return 0;
    }

    private static int Verify(ReplayHeader replay, ReadOnlyMemory<byte> log, GameHostOptions options)
    {
        ReplayVerdict verdict;
        try
        {
            verdict = ReplayRun.Verify(replay, log, options.ContentRoot);
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"cannot replay: {e.Message}");
            return ExitBadCommandLine;
        }
        catch (AssetException e)
        {
            Console.Error.WriteLine($"The game's files are damaged: {Debug.ToOneLine(e.Message)}");
            return ExitDamagedInstall;
        }
        Console.Out.Write(verdict.Report());
        return verdict.Matches ? 0 : ExitReplayMismatch;
    }

    /// <summary>Plays a replay in the window at the speed it was played; F doubles the speed up to 8x, then back to 1x. Nothing is saved or recorded meanwhile.</summary>
    private static int Watch(LaunchOptions launch, GameHostOptions options, ReplayHeader replay, ReadOnlyMemory<byte> log)
    {
        using var backend = new RaylibBackend(options, defaultFontPath: GameSetUp.FontPath(options));
        using var host = GameSetUp.Prepare(new GameHost(backend, options), null, ReplayRun.Habits(replay));
        if (launch.Screenshot != null)
        {
            host.CompletionStages.Add(new ScreenshotStage(host, backend, launch.Screenshot, launch.Frames ?? 1));
        }
        ReplayPlayback playback;
        try
        {
            playback = ReplayPlayback.Start(host, replay, log, host.RunFrame, launch.Replay);
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"cannot replay: {e.Message}");
            return ExitBadCommandLine;
        }
        var speed = 1;
        var start = backend.Now();
        var due = 0.0;
        var ended = false;
        while (!host.QuitRequested && !backend.CloseRequested)
        {
            if (!ended && playback.Step())
            {
                host.RunFrame(playback.FrameSeconds);
                if (SpeedKeyPressed(playback.Live))
                {
                    speed = speed >= 8 ? 1 : speed * 2;
                    Debug.LogInfo($"replay at {speed}x");
                }
                due += playback.FrameSeconds / speed;
                var ahead = start + due - backend.Now();
                if (ahead > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
                else if (ahead < -0.25)
                {
                    // Fallen behind (a stall, a slow machine): go on from now rather than rush to catch up.
                    start -= ahead;
                }
                continue;
            }
            if (!ended)
            {
                ended = true;
                Console.Out.Write(playback.Verdict().Report());
            }
            // The recording is over: the last frame stays until the window closes.
            host.RunFrame(0f);
            backend.PaceFrame(60);
        }
        return launch.Screenshot != null ? ScreenshotWritten(backend, launch.Screenshot) : 0;
    }

    private static bool SpeedKeyPressed(InputFrame live)
    {
        for (var i = 0; i < live.changeCount; i++)
        {
            ref readonly var change = ref live.GetChange(i);
            if (change.pressed && change.device == "Keyboard" && change.control == "f")
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Asks for the screenshot in the frame that renders it, then ends the run after that frame.</summary>
    private sealed class ScreenshotStage(GameHost host, RaylibBackend backend, string path, int frames) : IFrameStage
    {
        private int _seen;

        public void Run(InputFrame input)
        {
            _seen++;
            if (_seen == frames)
            {
                backend.RequestScreenshot(path);
                host.QuitRequested = true;
            }
        }
    }
}
