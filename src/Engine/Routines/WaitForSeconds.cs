namespace Engine;

/// <summary>Yielded from a timed routine: resume once this many seconds of game time have passed. Reusable; cache it where it repeats.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}
