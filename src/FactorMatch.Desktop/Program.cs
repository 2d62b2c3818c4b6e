using Engine;

namespace Match3;

/// <summary>The desktop entry: reads the command line, checks what it can before a window opens, then runs the game on raylib.</summary>
internal static class Program
{
    /// <summary>The scene the game opens with when no --scene is given.</summary>
    internal const string FirstScene = "Launch";

    internal const int ExitBadCommandLine = 2;
    internal const int ExitNoDisplay = 3;
    internal const int ExitUnknownScene = 4;
    internal const int ExitDataFolderUnusable = 5;
    internal const int ExitDamagedInstall = 6;
    internal const int ExitScreenshotNotWritten = 7;
    internal const int ExitInternalError = 9;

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
        var options = GameIdentity.HostOptions with { Seed = launch.Seed };
        IReadOnlyList<string>? scenes = null;
        string? sceneListProblem = null;
        try
        {
            scenes = SceneManager.ReadSceneList(options.ContentRoot);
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
        var scene = launch.Scene ?? FirstScene;
        if (!scenes.Contains(scene))
        {
            Console.Error.WriteLine($"No scene named '{scene}'; the scenes are {CommandLine.Summary(scenes)}.");
            return ExitUnknownScene;
        }
        if (launch.Screenshot != null && ScreenshotTarget.Problem(launch.Screenshot) is { } unwritable)
        {
            Console.Error.WriteLine(unwritable);
            return ExitScreenshotNotWritten;
        }
        if (DataFolderCheck.Prepare(options, launch.DataDir, out var dataFolder) is { } unusable)
        {
            Console.Error.WriteLine(unusable);
            return ExitDataFolderUnusable;
        }
        if (!DisplayCheck.HasDisplay(out var reason))
        {
            Console.Error.WriteLine(reason);
            return ExitNoDisplay;
        }
        if (StartChecks.Run(new MachineChecks(), Console.Error) is { } unable)
        {
            return unable;
        }
        Debug.KeepPreviousLog(dataFolder);
        Debug.OpenLogFile(dataFolder);
        Debug.LogInfoToFile(Debug.StartLine($"FactorMatch {GameIdentity.Version}"));
        // The run's first log line names its seed, so a bug report carries what replays the run.
        options = options with { Seed = launch.Seed ?? GameRandom.NewSeed() };
        Debug.Log($"seed {options.Seed} (--seed {options.Seed} replays this run)");
        try
        {
            return Play(launch, options, scene, dataFolder);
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
            Debug.CloseLogFile();
        }
    }

    private static int Play(LaunchOptions launch, GameHostOptions options, string scene, string dataFolder)
    {
        var font = Path.Combine(options.ContentRoot, "Assets", "03.Fonts", "GameFont.ttf");
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(options, defaultFontPath: File.Exists(font) ? font : null);
        }
        catch (InvalidOperationException e)
        {
            // The checks above passed, yet the window layer refused: the same failure for the player.
            PlayerMessage.Show(Console.Error, $"The window could not open: {Debug.ToOneLine(e.Message)}");
            return ExitNoDisplay;
        }
        using var owned = backend;
        using var host = new GameHost(backend, options);
        host.PersistentDataPath = dataFolder;
        host.Preferences = new PreferencesStore(Path.Combine(dataFolder, "prefs.json"));
        SceneManager.LoadScene(scene);
        if (launch.Screenshot == null)
        {
            return host.Run();
        }
        host.CompletionStages.Add(new ScreenshotStage(host, backend, launch.Screenshot, launch.Frames ?? 1));
        host.Run();
        if (backend.ScreenshotFailure != null || !File.Exists(launch.Screenshot))
        {
            Console.Error.WriteLine(backend.ScreenshotFailure ?? $"could not write the screenshot {launch.Screenshot}");
            return ExitScreenshotNotWritten;
        }
        return 0;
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
