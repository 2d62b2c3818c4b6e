using System.Diagnostics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The desktop platform on raylib: a resizable window (title, class, size and icon from the
/// game's <see cref="GameHostOptions"/>, at most 90 % of the monitor's height at start) that
/// letterboxes the view, keyboard and mouse, GPU drawing and the sound device. F11 and Alt+Enter
/// switch borderless fullscreen; Escape is a key like any other; the close button ends the run.
/// Frames are paced by a fine-grained sleep to each deadline, not by raylib or vsync.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    private static readonly (KeyboardKey key, string name)[] s_keys = BuildKeys();
    private static readonly int s_enterSlot = KeySlot(KeyboardKey.Enter);
    private static readonly int s_f11Slot = KeySlot(KeyboardKey.F11);
    private static readonly (MouseButton button, string name)[] s_buttons =
    [
        (MouseButton.Left, "leftButton"),
        (MouseButton.Right, "rightButton"),
        (MouseButton.Middle, "middleButton"),
        (MouseButton.Side, "backButton"),
        (MouseButton.Extra, "forwardButton"),
    ];

    private readonly bool[] _keyDown = new bool[s_keys.Length];
    private readonly bool[] _keyQueued = new bool[s_keys.Length];
    private readonly FramePacer _pacer = new();
    private readonly RaylibRenderer _renderer;
    private readonly RaylibFonts _fonts;
    private readonly RaylibAudioBackend? _audio;
    private readonly FontsAhead? _fontsAhead;
    private string? _screenshotPath;
    private bool _capture;
    private WindowPlacement _windowed;
    private bool _wasFocused;
    private bool _disposed;

    /// <param name="options">The window's title, class, size and icon; the view it letterboxes.</param>
    /// <param name="defaultFontPath">The face for texts without a font (the game font); null for raylib's built-in one.</param>
    /// <param name="audio">Opens the sound device (on a worker, while the window opens); without one (or when false) the audio is silent.</param>
    /// <exception cref="InvalidOperationException">No window can open here (<see cref="DisplayCheck.HasDisplay"/> says why), or it did not open.</exception>
    /// <param name="placement">Where the window stood when the game last closed; checked against the screens (see <see cref="WindowPlacement.Resolve"/>), null for the default fit.</param>
    /// <param name="ahead">What the first frames will draw (see <see cref="AssetReadAhead.FirstScreen"/>): its pictures are decoded on the thread pool while the window opens, its texts' glyph atlases rasterised there once it is open.</param>
    public RaylibBackend(GameHostOptions options, string? defaultFontPath = null, bool audio = true, WindowPlacement? placement = null, Task<AssetsAhead>? ahead = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!DisplayCheck.HasDisplay(out var reason))
        {
            throw new InvalidOperationException(reason);
        }
        RaylibLog.Install();
        // No HiDPI flag: raylib 5.5 miscomputes sizes with it after a resize; sizes come from the render size.
        // Hidden until it fits the monitor, so it never shows at a size that is then taken back.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        // The sound device opens on a worker meanwhile, the first pictures and the icon decode: the window waits for none of them.
        _audio = audio ? new RaylibAudioBackend() : null;
        var textures = new RaylibTextures();
        ahead?.ContinueWith(static (read, textures) => ((RaylibTextures)textures!).PrepareFiles(read.Result.Pictures), textures, CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        var icon = IconAhead(options);
        // GLFW names the X11 window class after the title the window is created with, once; so the
        // window opens under the ASCII class and then takes its real title.
        RaylibLog.OpeningWindow = true;
        try
        {
            Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.WindowClass);
        }
        finally
        {
            RaylibLog.OpeningWindow = false;
        }
        StartupTrace.Mark("InitWindow");
        if (!Raylib.IsWindowReady())
        {
            _audio?.Dispose();
            throw new InvalidOperationException("The window did not open (see the raylib lines above).");
        }
        DisplayCheck.Release();
        Raylib.SetWindowTitle(options.Title);
        FitToMonitor(options.WindowWidth, options.WindowHeight);
        if (placement is { } wanted)
        {
            Place(wanted);
        }
        SetIcon(icon);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        StartupTrace.Mark("ShowWindow");
        if (placement is { fullscreen: true })
        {
            Raylib.ToggleBorderlessWindowed();
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(135, 240);
        Raylib.SetTargetFPS(0);
        defaultFontPath ??= options.DefaultFontPath;
        // Started only once the window stands at its size, which gives the scale its text is drawn at;
        // rasterising while the window opened slowed the opening by about what it saved.
        _fontsAhead = ahead == null ? null : new FontsAhead(ahead, defaultFontPath, ViewScale(options, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
        _fonts = new RaylibFonts(defaultFontPath, _fontsAhead);
        _renderer = new RaylibRenderer(_fonts, textures);
        Audio = _audio ?? (IAudioBackend)new SilentAudioBackend();
        Letterbox = Letterbox.For(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>
    /// Called, with one line for the player, when the window layer reports while the window opens
    /// that it cannot make an OpenGL 3.3 context. raylib would crash on carrying on, so the handler
    /// must end the process; without one the line goes to stderr and the process exits with code 3.
    /// </summary>
    public static Action<string>? ContextFailure
    {
        get => RaylibLog.ContextFailure;
        set => RaylibLog.ContextFailure = value;
    }

    /// <summary>
    /// The colour of the bars beside or above the view; by default (null) the scene's own
    /// background, so a wide or tall window shows more of the scene's colour rather than black frames.
    /// </summary>
    public Engine.Color? barColor { get; set; }

    /// <summary>The fit of the view into the window as of the last poll.</summary>
    public Letterbox Letterbox { get; private set; }

    public bool CloseRequested { get; private set; }

    public IAudioBackend Audio { get; }


    /// <summary>Frames presented so far.</summary>
    public int PresentedFrames { get; private set; }

    internal RaylibRenderer Renderer => _renderer;

    public double Now() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Writes the next presented frame to a PNG file at <paramref name="path"/> (a full path).</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    /// <summary>Why the last screenshot asked for was not written; null once one has been written.</summary>
    public string? ScreenshotFailure { get; private set; }

    /// <summary>Keeps the pixels of the next presented frame in <see cref="LastCapture"/>.</summary>
    public void RequestCapture() => _capture = true;

    /// <summary>The last frame asked for with <see cref="RequestCapture"/>: window pixels, RGBA rows from the top.</summary>
    public (int width, int height, byte[] rgba)? LastCapture { get; private set; }

    /// <summary>
    /// Where the window stands now: its last windowed position and size (kept while it fills the
    /// screen, so leaving fullscreen at the next start returns there), and whether it is fullscreen.
    /// </summary>
    public WindowPlacement Placement
    {
        get
        {
            KeepWindowedPlacement();
            return _windowed with { fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) };
        }
    }

    /// <summary>Resizes the window; the letterbox follows at the next poll.</summary>
    public void SetWindowSize(int width, int height) => Raylib.SetWindowSize(width, height);

    public void Poll(InputFrame input)
    {
        CloseRequested = Raylib.WindowShouldClose();
        input.windowFocused = Raylib.IsWindowFocused();
        // The window's position is a round trip to the window system (the X server answers it), so it
        // is read where it may have moved for good: focus or size changed, before fullscreen, when asked.
        if (input.windowFocused != _wasFocused || Raylib.GetScreenWidth() != _windowed.width || Raylib.GetScreenHeight() != _windowed.height)
        {
            _wasFocused = input.windowFocused;
            KeepWindowedPlacement();
        }
        Letterbox = Letterbox.For(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var view = Letterbox.WindowToView(Raylib.GetMousePosition());
        input.pointerPosition = view;
        input.pointerInView = view.X >= 0f && view.Y >= 0f && view.X <= View.Width && view.Y <= View.Height && Raylib.IsCursorOnScreen();
        input.pointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.pointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.pointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // raylib's down state is only the last event of the poll, so a key tapped between two
        // frames reads up; its press queue still holds it.
        Array.Clear(_keyQueued);
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var slot = KeySlot((KeyboardKey)code);
            if (slot >= 0)
            {
                _keyQueued[slot] = true;
            }
        }
        // Read from the queue like every other key, so a tap shorter than a frame still switches.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var altEnter = alt && (_keyQueued[s_enterSlot] || Raylib.IsKeyPressed(KeyboardKey.Enter));
        if (_keyQueued[s_f11Slot] || Raylib.IsKeyPressed(KeyboardKey.F11) || altEnter)
        {
            KeepWindowedPlacement();
            Raylib.ToggleBorderlessWindowed();
        }
        for (var i = 0; i < s_keys.Length; i++)
        {
            var (key, name) = s_keys[i];
            var down = Raylib.IsKeyDown(key);
            var went = _keyQueued[i] || Raylib.IsKeyPressed(key);
            if (i == s_enterSlot && alt)
            {
                // Alt+Enter belongs to the window: the game does not also hear an Enter.
                _keyDown[i] = down;
                continue;
            }
            if (!_keyDown[i] && (down || went))
            {
                input.AddChange("Keyboard", name, true);
            }
            if ((_keyDown[i] || went) && !down)
            {
                input.AddChange("Keyboard", name, false);
            }
            _keyDown[i] = down;
        }
        // Both edges in one frame are reported press first: a click that began and ended in it.
        foreach (var (button, name) in s_buttons)
        {
            if (Raylib.IsMouseButtonPressed(button))
            {
                input.AddChange("Mouse", name, true);
            }
            if (Raylib.IsMouseButtonReleased(button))
            {
                input.AddChange("Mouse", name, false);
            }
        }
    }

    private static int KeySlot(KeyboardKey key)
    {
        for (var i = 0; i < s_keys.Length; i++)
        {
            if (s_keys[i].key == key)
            {
                return i;
            }
        }
        return -1;
    }

    public void Render(DrawList frame)
    {
        var box = Letterbox;
        Raylib.BeginDrawing();
        _renderer.Draw(frame, box, barColor);
        if (_screenshotPath != null || _capture)
        {
            Capture();
        }
        Raylib.EndDrawing();
        PresentedFrames++;
    }

    private unsafe void Capture()
    {
        // Read back before the swap: the back buffer holds this frame only until it is presented.
        var image = Raylib.LoadImageFromScreen();
        if (_capture)
        {
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            LastCapture = (image.Width, image.Height, bytes);
            _capture = false;
        }
        if (_screenshotPath != null)
        {
            ScreenshotFailure = Raylib.ExportImage(image, _screenshotPath) ? null : $"could not write the screenshot {_screenshotPath}";
            _screenshotPath = null;
        }
        Raylib.UnloadImage(image);
    }

    private void KeepWindowedPlacement()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowState(ConfigFlags.MinimizedWindow))
        {
            return;
        }
        var at = Raylib.GetWindowPosition();
        _windowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private void Place(WindowPlacement wanted)
    {
        var screens = new List<(int x, int y, int width, int height)>();
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            screens.Add(((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)));
        }
        var at = Raylib.GetWindowPosition();
        var fitted = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        var placed = WindowPlacement.Resolve(wanted, fitted.width, fitted.height, screens, out var problem);
        if (problem != null)
        {
            Debug.LogWarning($"window: {problem}; the default fit takes its place");
        }
        Raylib.SetWindowSize(placed.width, placed.height);
        Raylib.SetWindowPosition(placed.x, placed.y);
        _windowed = placed with { fullscreen = false };
    }

    private static void FitToMonitor(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        var workArea = X11WorkArea.Height();
        var (fitWidth, fitHeight) = WindowFit.Fit(width, height, workArea > 0 ? Math.Min(workArea, monitorHeight) : monitorHeight);
        if (fitWidth == width && fitHeight == height)
        {
            return;
        }
        Raylib.SetWindowSize(fitWidth, fitHeight);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition(
            (int)origin.X + ((Raylib.GetMonitorWidth(monitor) - fitWidth) / 2),
            (int)origin.Y + ((Raylib.GetMonitorHeight(monitor) - fitHeight) / 2));
    }

    // Window pixels to a view pixel, as the letterbox fits the options' view into a window of that size.
    private static float ViewScale(GameHostOptions options, int width, int height)
        => MathF.Min(Math.Max(1, width) / options.ViewSize.X, Math.Max(1, height) / options.ViewSize.Y);

    // The icon's picture, decoded on the thread pool (decoding needs no window); null without an icon.
    private static Task<(string path, Raylib_cs.Image? image)>? IconAhead(GameHostOptions options)
    {
        if (options.IconKey == null)
        {
            return null;
        }
        var path = Path.Combine(options.ContentRoot, options.IconKey);
        return Task.Run(() => (path, File.Exists(path) ? Raylib.LoadImage(path) : (Raylib_cs.Image?)null));
    }

    private static void SetIcon(Task<(string path, Raylib_cs.Image? image)>? icon)
    {
        if (icon == null)
        {
            return;
        }
        var (path, image) = icon.Result;
        if (image is not { } picture)
        {
            Debug.LogWarning($"no window icon: {path} is missing");
            return;
        }
        if (picture.Width == 0)
        {
            Debug.LogWarning($"no window icon: {path} is not a readable PNG");
            return;
        }
        Raylib.SetWindowIcon(picture);
        Raylib.UnloadImage(picture);
    }

    public void PaceFrame(int targetFrameRate)
    {
        TrimBetweenFrames();
        _pacer.Wait(targetFrameRate);
    }

    public void PaceFrame(int targetFrameRate, Func<bool> wakeEarly)
    {
        TrimBetweenFrames();
        _pacer.Wait(targetFrameRate, wakeEarly);
    }

    // In the wait after a frame is shown, not in its work: a trim takes a millisecond or more, which
    // a busy frame (the first swap, right after a level's atlases were built) would otherwise add to its own.
    private static void TrimBetweenFrames() => NativeHeap.TrimIfSettled();

    public void PrepareSprite(Sprite sprite) => _renderer.PrepareSprite(sprite);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _audio?.Dispose();
        _renderer.Dispose();
        _fonts.Dispose();
        _fontsAhead?.Dispose();
        Raylib.CloseWindow();
    }

    private static (KeyboardKey, string)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, string)>
        {
            (KeyboardKey.Escape, "escape"),
            (KeyboardKey.Enter, "enter"),
            (KeyboardKey.Space, "space"),
            (KeyboardKey.Backspace, "backspace"),
            (KeyboardKey.F11, "f11"),
            (KeyboardKey.Left, "leftArrow"),
            (KeyboardKey.Right, "rightArrow"),
            (KeyboardKey.Up, "upArrow"),
            (KeyboardKey.Down, "downArrow"),
        };
        for (var c = 'a'; c <= 'z'; c++)
        {
            keys.Add((KeyboardKey.A + (c - 'a'), c.ToString()));
        }
        for (var d = 0; d <= 9; d++)
        {
            keys.Add((KeyboardKey.Zero + d, d.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        return [.. keys];
    }
}
