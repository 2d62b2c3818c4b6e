using System.Buffers.Binary;
using System.Numerics;

namespace Engine;

/// <summary>
/// A small seedable generator (xoshiro128** seeded through SplitMix64) whose sequence for a seed is
/// fixed by this code alone, so a seed and an input log replay the same play on every .NET
/// version and platform. Not thread-safe and not for secrets.
/// </summary>
public sealed class GameRandom
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    /// <summary>
    /// Starts the sequence for <paramref name="seed"/>: two SplitMix64 outputs from the seed fill the
    /// four state words, low half first. Every seed, zero included, gives a valid state.
    /// </summary>
    public GameRandom(ulong seed)
    {
        ulong mix = seed;
        ulong a = SplitMix64(ref mix);
        ulong b = SplitMix64(ref mix);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            // All-zero is xoshiro's one stuck state; SplitMix64 never yields it in practice.
            _s0 = 1;
        }
    }

    private GameRandom(uint s0, uint s1, uint s2, uint s3) => (_s0, _s1, _s2, _s3) = (s0, s1, s2, s3);

    /// <summary>The generator's whole state: a generator made from it (<see cref="FromState"/>) goes on with the very same sequence.</summary>
    public UInt128 State => new(((ulong)_s3 << 32) | _s2, ((ulong)_s1 << 32) | _s0);

    /// <summary>A generator that goes on from <paramref name="state"/>, as the one it was read from would.</summary>
    /// <exception cref="ArgumentException">The state is all zero, which no generator reaches.</exception>
    public static GameRandom FromState(UInt128 state)
    {
        if (state == UInt128.Zero)
        {
            throw new ArgumentException("the all-zero state is not one a generator reaches", nameof(state));
        }
        var low = (ulong)state;
        var high = (ulong)(state >> 64);
        return new GameRandom((uint)low, (uint)(low >> 32), (uint)high, (uint)(high >> 32));
    }

    /// <summary>
    /// The current host's stream for what the rules draw (a board's fill): started from the seed of
    /// its options itself (see <see cref="GameHost.Random"/>). Nothing cosmetic draws from it, so a
    /// seed and an input log replay the same play whatever the effects and sounds do. Throws when no
    /// host is running.
    /// </summary>
    public static GameRandom Shared => Host.Random;

    /// <summary>The current host's stream for visual effects (sparks and the like), apart from <see cref="Shared"/>.</summary>
    public static GameRandom Effects => Host.EffectsRandom;

    /// <summary>The current host's stream for sound picks, apart from <see cref="Shared"/> and <see cref="Effects"/>.</summary>
    public static GameRandom Sound => Host.SoundRandom;

    /// <summary>Restarts the current host's three streams from <paramref name="seed"/>, as a host started with that seed has them.</summary>
    public static void SeedShared(ulong seed)
    {
        var host = Host;
        host.Random = new GameRandom(seed);
        host.EffectsRandom = ForPurpose(seed, RandomPurpose.Effects);
        host.SoundRandom = ForPurpose(seed, RandomPurpose.Sound);
    }

    /// <summary>
    /// The stream for <paramref name="purpose"/> under one seed: the play stream starts from the seed
    /// itself, every other from a SplitMix64 output of the seed mixed with the purpose, so the streams
    /// of one seed are unrelated and each is fixed by the seed alone.
    /// </summary>
    public static GameRandom ForPurpose(ulong seed, RandomPurpose purpose)
    {
        if (purpose == RandomPurpose.Play)
        {
            return new GameRandom(seed);
        }
        var mix = seed ^ (0xD1B54A32D192ED03UL * (ulong)purpose);
        return new GameRandom(SplitMix64(ref mix));
    }

    /// <summary>The state of the current host's stream for <paramref name="purpose"/> (<see cref="State"/>): where a replay starts it again.</summary>
    public static UInt128 StateOf(RandomPurpose purpose) => purpose switch
    {
        RandomPurpose.Play => Host.Random.State,
        RandomPurpose.Effects => Host.EffectsRandom.State,
        RandomPurpose.Sound => Host.SoundRandom.State,
        _ => throw new ArgumentOutOfRangeException(nameof(purpose), purpose, "not a stream of the host"),
    };

    /// <summary>Puts the current host's stream for <paramref name="purpose"/> at <paramref name="state"/>, as <see cref="StateOf"/> read it.</summary>
    public static void Restore(RandomPurpose purpose, UInt128 state)
    {
        var host = Host;
        var stream = FromState(state);
        switch (purpose)
        {
            case RandomPurpose.Play:
                host.Random = stream;
                break;
            case RandomPurpose.Effects:
                host.EffectsRandom = stream;
                break;
            case RandomPurpose.Sound:
                host.SoundRandom = stream;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(purpose), purpose, "not a stream of the host");
        }
    }

    /// <summary>A seed from the operating system's entropy, for a run that was given none.</summary>
    public static ulong NewSeed()
    {
        // A version-4 GUID is the system's entropy too, without loading the crypto library (milliseconds
        // at every start); its two halves folded leave the seed some 60 random bits.
        Span<byte> bytes = stackalloc byte[16];
        Guid.NewGuid().TryWriteBytes(bytes);
        return BinaryPrimitives.ReadUInt64LittleEndian(bytes) ^ BinaryPrimitives.ReadUInt64LittleEndian(bytes[8..]);
    }

    private static GameHost Host => GameHost.Current ?? throw new InvalidOperationException("No host is running: the shared generator belongs to a running host; make one with new GameRandom(seed).");

    /// <summary>Returns the next 32 random bits; every other draw is built from these.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>
    /// Returns a uniformly distributed integer in the half-open range
    /// [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>), without bias (Lemire's
    /// multiply-and-reject). An empty range (<c>min == max</c>) returns <paramref name="minInclusive"/>
    /// and draws nothing, so it does not move the sequence.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="maxExclusive"/> is less than <paramref name="minInclusive"/>.</exception>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive < minInclusive)
        {
            throw new ArgumentOutOfRangeException(nameof(maxExclusive), maxExclusive, $"Must not be less than minInclusive ({minInclusive}).");
        }

        uint span = (uint)((long)maxExclusive - minInclusive);
        if (span == 0)
        {
            return minInclusive;
        }

        ulong product = (ulong)NextUInt() * span;
        uint low = (uint)product;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }

        return (int)(minInclusive + (long)(product >> 32));
    }

    /// <summary>Returns a float in [0, 1) from the top 24 bits of one draw, so every value is exact and 1 never occurs.</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / (1 << 24));

    internal static ulong SplitMix64(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
