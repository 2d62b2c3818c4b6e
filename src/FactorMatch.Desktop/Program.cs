using Engine;

namespace Match3;

internal static class Program
{
    private const string Usage = """
        FactorMatch (因数三消)
          --scene NAME         start straight into the scene NAME
          --screenshot FILE    write a PNG of the window after --frames frames, then exit
          --frames N           frames to render before the screenshot (default 1)
          --data-dir DIR       keep preferences and logs in DIR instead of the user data folder
          --help               show this text
        """;

    /// <summary>The scene the game opens with when no --scene is given.</summary>
    internal const string FirstScene = "Sandbox";

    internal sealed record Options(string? Scene, string? Screenshot, int Frames, string? DataDir, bool Help);

    /// <summary>Reads the flags; throws <see cref="ArgumentException"/> naming a bad or unknown one.</summary>
    internal static Options Parse(string[] args)
    {
        string? scene = null, shot = null, dataDir = null;
        var frames = 1;
        var help = false;
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--scene":
                    scene = Value();
                    break;
                case "--screenshot":
                    shot = Path.GetFullPath(Value());
                    break;
                case "--frames":
                    var text = Value();
                    if (!int.TryParse(text, out frames) || frames < 1)
                    {
                        throw new ArgumentException($"--frames wants a whole number of at least 1, not '{text}'");
                    }
                    break;
                case "--data-dir":
                    dataDir = Path.GetFullPath(Value());
                    break;
                case "--help" or "-h":
                    help = true;
                    break;
                default:
                    throw new ArgumentException($"unknown flag '{args[i]}'");
            }
        }
        return new Options(scene, shot, frames, dataDir, help);
    }

    private static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (!DisplayCheck.HasDisplay(out var reason))
        {
            Console.Error.WriteLine(reason);
            return 3;
        }
        string dataFolder;
        try
        {
            dataFolder = DataFolder.EnsureExists(options.DataDir ?? DataFolder.Resolve(args, Environment.GetEnvironmentVariable));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"cannot use the data folder: {e.Message}");
            return 5;
        }
        Debug.OpenLogFile(dataFolder);
        try
        {
            return Play(options, dataFolder);
        }
        catch (Exception e)
        {
            // Keep the reason in the log file the player can send us, then fail as loudly as before.
            Debug.LogError($"the game stopped on an error: {e}");
            throw;
        }
        finally
        {
            Debug.CloseLogFile();
        }
    }

    private static int Play(Options options, string dataFolder)
    {
        // Scenes name the game's component types, which the engine finds among the loaded assemblies;
        // nothing here has touched the game library yet, so load it before the first scene compiles.
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(GameGrid).Module.ModuleHandle);
        Application.persistentDataPath = dataFolder;
        Prefs.Store = new PreferencesStore(Path.Combine(dataFolder, "prefs.json"));
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var font = Path.Combine(content, "Assets", "03.Fonts", "GameFont.ttf");
        using var backend = new RaylibBackend(defaultFontPath: File.Exists(font) ? font : null);
        using var host = new GameHost(backend, content);
        var scene = options.Scene ?? FirstScene;
        if (!SceneManager.sceneNames.Contains(scene))
        {
            Console.Error.WriteLine($"no scene named '{scene}'; scenes: {string.Join(", ", SceneManager.sceneNames)}");
            return 4;
        }
        SceneManager.LoadScene(scene);
        if (options.Screenshot != null)
        {
            host.CompletionStages.Add(new ScreenshotStage(host, backend, options.Screenshot, options.Frames));
        }
        return host.Run();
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
