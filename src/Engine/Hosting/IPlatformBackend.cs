namespace Engine;

/// <summary>
/// The seam between the engine and a platform: a window with a GPU and a sound device, or nothing
/// at all for tests. Nothing above the seam knows which backend runs.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>Seconds on a monotonic clock; the frame loop measures frame time with it.</summary>
    double Now();

    /// <summary>Reads the devices into <paramref name="input"/>: pointer in view coordinates and control changes.</summary>
    void Poll(InputFrame input);

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Draws what the frame built, in its order, and presents. The list is valid until the next frame is built.</summary>
    void Render(DrawList frame);

    /// <summary>Waits so that frames come no faster than <paramref name="targetFrameRate"/> (0 or less: no wait).</summary>
    void PaceFrame(int targetFrameRate);

    /// <summary>As <see cref="PaceFrame(int)"/>, but the wait ends as soon as <paramref name="wakeEarly"/> holds (asked about once a millisecond).</summary>
    void PaceFrame(int targetFrameRate, Func<bool> wakeEarly);

    /// <summary>The sound device, or a silent one.</summary>
    IAudioBackend Audio { get; }

    /// <summary>
    /// A sprite's file has just been read, on the thread that read it (the main thread or a loading
    /// worker): the backend may start decoding the picture, so that its first draw only uploads it.
    /// Touches no GPU state. By default nothing happens and the first draw decodes.
    /// </summary>
    void PrepareSprite(Sprite sprite)
    {
    }
}
