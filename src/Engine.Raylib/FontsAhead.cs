namespace Engine;

/// <summary>
/// The default font's face (its file read and checked) and the glyph atlases of the first screen's
/// texts, made on the thread pool while the first frames run, so that the frame that first shows
/// those texts only uploads their atlases. Made once the window is open at its size (work on the
/// pool while it opens slowed the opening by as much as it saved) from what the screen will draw
/// (<see cref="AssetReadAhead.FirstScreen"/>) and the scale the window shows it at; a
/// face takes an atlas from here when one was made for its file and size and holds every character
/// it wants (<see cref="Take"/>), and builds its own otherwise. A wrong guess costs the main thread
/// no waiting, only the freeing of what was made for it: an atlas passed over is freed when its
/// work ends, and whatever no face took is freed after the first frames (<see cref="NextFrame"/>)
/// or at <see cref="Dispose"/>.
/// </summary>
internal sealed class FontsAhead : IDisposable
{
    // Long enough for a first screen to settle (its sizes at rest are asked for after a few frames),
    // short enough that atlases made for a window that opened at another size do not stay.
    internal const int KeptFrames = 300;

    private readonly float _scale;
    private readonly Task<Atlas[]> _planned;
    private readonly string? _defaultPath;
    private readonly Task<RaylibFontFace>? _defaultFace;
    private bool _faceTaken;
    private readonly List<Atlas> _atlases = [];
    private readonly List<Task> _freeing = [];
    private bool _known;
    private int _frames;
    private bool _disposed;
    private int _freed;

    /// <param name="ahead">What the first screen will draw; its texts are rasterised once it is known.</param>
    /// <param name="defaultFontPath">The file of texts without a font; null when there is none.</param>
    /// <param name="scale">The window pixels to a view pixel the texts are expected to be drawn at.</param>
    public FontsAhead(Task<AssetsAhead> ahead, string? defaultFontPath, float scale)
    {
        ArgumentNullException.ThrowIfNull(ahead);
        _scale = scale;
        var defaultPath = _defaultPath = defaultFontPath == null ? null : Path.GetFullPath(defaultFontPath);
        // A face makes no GPU call until it builds an atlas, so it can be made off the main thread.
        _defaultFace = defaultPath == null ? null : Task.Run(() => new RaylibFontFace(defaultPath, this));
        _planned = ahead.ContinueWith(read => read.IsCompletedSuccessfully ? Plan(read.Result.Texts) : [], CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>The face of <paramref name="path"/> (a full path) made ahead, once, waiting for it if need be; null when it is not the default font's or was taken. Main thread.</summary>
    public RaylibFontFace? TakeFace(string path)
    {
        if (_faceTaken || _defaultFace == null || path != _defaultPath)
        {
            return null;
        }
        _faceTaken = true;
        return _defaultFace.Result;
    }

    /// <summary>Atlases made or being made that no face has taken nor let go; for tests.</summary>
    internal int Pending
    {
        get
        {
            Known();
            return _atlases.Count;
        }
    }

    /// <summary>Atlases planned, once the plan is known (after <see cref="Dispose"/> at the latest); for tests.</summary>
    internal int Planned { get; private set; }

    /// <summary>Atlases freed here (let go or never taken); for tests.</summary>
    internal int Freed => Volatile.Read(ref _freed);

    /// <summary>
    /// The atlas made for <paramref name="path"/> at <paramref name="pixels"/>, when one was and it
    /// holds every one of <paramref name="codepoints"/>: waits for its rasterising if it is still
    /// running, and hands it over (the caller uploads and owns it). One that does not hold them all is
    /// let go (freed when its work ends). Null when there is none. Main thread.
    /// </summary>
    public AtlasImage? Take(string path, int pixels, int[] codepoints)
    {
        Known();
        for (var i = 0; i < _atlases.Count; i++)
        {
            var atlas = _atlases[i];
            if (atlas.Pixels != pixels || atlas.Path != path)
            {
                continue;
            }
            _atlases.RemoveAt(i);
            if (!atlas.Holds(codepoints))
            {
                Free(atlas);
                return null;
            }
            AtlasImage made;
            try
            {
                made = atlas.Work.Result;
            }
            catch (AggregateException)
            {
                // Its rasterising failed: the face builds the atlas itself, and reports what it finds.
                return null;
            }
            return made.IsEmpty ? null : made;
        }
        return null;
    }

    /// <summary>Counts a frame; after the first <see cref="KeptFrames"/>, frees whatever no face took. Main thread.</summary>
    public void NextFrame()
    {
        if (_frames > KeptFrames || ++_frames <= KeptFrames)
        {
            return;
        }
        Known();
        foreach (var atlas in _atlases)
        {
            Free(atlas);
        }
        _atlases.Clear();
    }

    // The plan is taken in once it is made; a frame before that finds nothing ahead, never waits.
    private void Known()
    {
        if (_known || !_planned.IsCompletedSuccessfully)
        {
            return;
        }
        _known = true;
        _atlases.AddRange(_planned.Result);
        Planned = _atlases.Count;
    }

    private void Free(Atlas atlas) => _freeing.Add(atlas.Work.ContinueWith(made =>
    {
        if (made.IsCompletedSuccessfully)
        {
            made.Result.Free();
            Interlocked.Increment(ref _freed);
        }
    }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default));

    /// <summary>Waits for every atlas still being made or freed and frees those no face took.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        ((IAsyncResult)_planned).AsyncWaitHandle.WaitOne();
        if (_defaultFace != null)
        {
            ((IAsyncResult)_defaultFace).AsyncWaitHandle.WaitOne();
        }
        Known();
        foreach (var atlas in _atlases)
        {
            Free(atlas);
        }
        _atlases.Clear();
        Task.WaitAll(_freeing);
        _freeing.Clear();
    }

    // On the thread pool: the atlases one after another, those the first frame that shows the texts
    // draws from first, then the sizes they take at rest, then the smaller ladder sizes built in quiet
    // frames after. One at a time: side by side they were no sooner where it counts (the first three are
    // made long before the frame that asks for them) and held more memory at once, on more threads.
    private Atlas[] Plan(TextAhead[] texts)
    {
        var atlases = new List<Atlas>();
        var previous = Task.CompletedTask;
        foreach (var text in texts)
        {
            var path = text.FontPath == null ? _defaultPath : Path.GetFullPath(text.FontPath);
            if (path == null || text.ViewPixels.Length == 0)
            {
                continue;
            }
            // The default font's face has read the file already; another font's is read for this alone.
            var face = path == _defaultPath ? _defaultFace!.Result : new RaylibFontFace(path);
            if (!face.IsLoaded || face.Data is not { } data)
            {
                // The face that opens the file says what is wrong with it.
                continue;
            }
            var wanted = new WantedCharacters();
            foreach (var cp in text.Codepoints)
            {
                if (face.Has(cp))
                {
                    wanted.Add(cp);
                }
            }
            var codepoints = wanted.Snapshot();
            var held = new HashSet<int>(codepoints);
            foreach (var pixels in RaylibFontFace.AtlasSizesFor(text.ViewPixels, _scale))
            {
                var work = previous.ContinueWith(_ => RaylibFontFace.Rasterise(data, pixels, codepoints), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
                atlases.Add(new Atlas(path, pixels, held, work));
                previous = work;
            }
        }
        return [.. atlases];
    }

    private sealed record Atlas(string Path, int Pixels, HashSet<int> Codepoints, Task<AtlasImage> Work)
    {
        public bool Holds(int[] codepoints)
        {
            foreach (var cp in codepoints)
            {
                if (!Codepoints.Contains(cp))
                {
                    return false;
                }
            }
            return true;
        }
    }
}
