/*
 * Pins GameRandom to fixed sequences, so that a seed keeps replaying the same game, and checks its
 * bounds, its evenness and who owns each stream. Most tests make their own generator from a seed.
 * The last two use the streams of the current host, which exist only while a host does. A change
 * to the algorithm, the scaling or the number of draws per call shows up here as a different
 * sequence.
 */
namespace Engine.Tests.Services;

public class GameRandomTests
{
    [Fact]
    public void SplitMix64_matches_its_published_sequence()
    {
        ulong state = 1234567;
        ulong[] expected = [6457827717110365317, 3203168211198807973, 9817491932198370423, 4593380528125082431, 16408922859458223821];

        // The state is passed by reference and moves on with each call. The expected array only
        // sets how many calls are made.
        Assert.Equal(expected, expected.Select(_ => GameRandom.SplitMix64(ref state)).ToArray());
    }

    [Theory]
    [InlineData(0UL, new uint[] { 3737715805, 2584255861, 2876756834, 3286328325, 1553311962, 1625202774 })]
    [InlineData(42UL, new uint[] { 1776835114, 4165204688, 17111135, 2317295270, 2792088233, 2554630222 })]
    public void A_seed_gives_a_fixed_sequence(ulong seed, uint[] expected)
    {
        var random = new GameRandom(seed);

        Assert.Equal(expected, expected.Select(_ => random.NextUInt()).ToArray());
    }

    [Fact]
    public void A_generator_made_from_another_ones_state_goes_on_with_its_sequence()
    {
        var random = new GameRandom(42);
        // One draw first, so the state is taken from the middle of a sequence and not from a fresh
        // seed.
        random.NextUInt();
        var copy = GameRandom.FromState(random.State);

        Assert.Equal(Enumerable.Range(0, 8).Select(_ => random.NextUInt()).ToArray(), Enumerable.Range(0, 8).Select(_ => copy.NextUInt()).ToArray());
        Assert.Throws<ArgumentException>(() => GameRandom.FromState(UInt128.Zero));
    }

    [Fact]
    public void Range_and_NextFloat_have_a_fixed_sequence_for_a_seed()
    {
        var dice = new GameRandom(42);
        var floats = new GameRandom(42);

        // The upper bound is exclusive, so this is a six-sided die. The first draw of seed 42 is
        // 1776835114, about 0.41 of 2^32; times 6 that is 2.48, cut to 2, plus 1 gives 3.
        Assert.Equal([3, 6, 1, 4, 4, 4, 5, 4, 5, 5], Enumerable.Range(0, 10).Select(_ => dice.Range(1, 7)).ToArray());
        // The top 24 bits of the first draws of seed 42, over 2^24: exact, no rounding.
        Assert.Equal([6940762 / 16777216f, 16270330 / 16777216f, 66840 / 16777216f], [floats.NextFloat(), floats.NextFloat(), floats.NextFloat()]);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 2)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Range_stays_inside_the_half_open_bounds(int min, int max)
    {
        var random = new GameRandom(7);
        for (int i = 0; i < 2000; i++)
        {
            // The widest case spans 4294967295 values, more than an int can hold, so a width
            // computed as a plain int would overflow and leave the bounds.
            int value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
        }
    }

    [Fact]
    public void An_empty_range_returns_its_minimum_without_drawing_and_a_reversed_one_throws()
    {
        var random = new GameRandom(42);

        Assert.Equal(5, random.Range(5, 5));
        // This is the first number of seed 42, so the empty range before it used up no draw.
        Assert.Equal(1776835114u, random.NextUInt());
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Range(5, 4));
    }

    [Fact]
    public void Small_ranges_are_roughly_uniform()
    {
        // The fixed seed makes the result the same on each run, so the test cannot fail by chance.
        var random = new GameRandom(2024);
        var counts = new int[6];
        const int Draws = 60_000;
        for (int i = 0; i < Draws; i++)
        {
            counts[random.Range(0, 6)]++;
        }

        // Chi-square with 5 degrees of freedom; 20.5 is beyond the 0.1% tail.
        double expected = Draws / 6.0;
        // The expected count is 10000 per value, so a count of 10100, for example, adds 100 * 100
        // / 10000 = 1 to the sum.
        double chiSquare = counts.Sum(c => (c - expected) * (c - expected) / expected);
        Assert.True(chiSquare < 20.5, $"chi-square {chiSquare:F1} for counts {string.Join(", ", counts)}");
    }

    [Fact]
    public void NextFloat_stays_in_the_unit_interval()
    {
        var random = new GameRandom(3);
        for (int i = 0; i < 10_000; i++)
        {
            // 0.99999994 is the largest float below 1, so a result rounded up to 1 would fail.
            Assert.InRange(random.NextFloat(), 0f, 0.99999994f);
        }
    }

    [Fact]
    public void The_shared_generator_is_the_current_hosts_and_replays_from_its_seed()
    {
        static int[] Draw() => Enumerable.Range(0, 5).Select(_ => GameRandom.Shared.Range(0, 100)).ToArray();
        int[] first;
        using (new HeadlessHost(seed: 42))
        {
            first = Draw();
        }
        // No host is current here, and the generator belongs to a host, so asking for it throws.
        Assert.Throws<InvalidOperationException>(() => GameRandom.Shared);

        using var host = new HeadlessHost(seed: 42);
        Assert.Equal(first, Draw());
        GameRandom.SeedShared(42);
        Assert.Equal(first, Draw());
        Assert.Equal(42UL, host.Host.Seed);
    }

    [Fact]
    public void Each_purpose_has_its_own_stream_under_one_seed_and_reseeding_restarts_all_three()
    {
        static uint[] Draw(GameRandom r) => [r.NextUInt(), r.NextUInt(), r.NextUInt()];
        using var host = new HeadlessHost(seed: 42);
        // The three streams are drawn one after another, yet each must match a fresh generator
        // below, so drawing from one does not advance the others.
        var play = Draw(GameRandom.Shared);
        var effects = Draw(GameRandom.Effects);
        var sound = Draw(GameRandom.Sound);

        // The play stream is the seed's own sequence, so seeded boards stay what they were.
        Assert.Equal(Draw(new GameRandom(42)), play);
        Assert.Equal(Draw(GameRandom.ForPurpose(42, RandomPurpose.Effects)), effects);
        Assert.Equal(Draw(GameRandom.ForPurpose(42, RandomPurpose.Sound)), sound);
        Assert.Equal(3, new HashSet<uint>([play[0], effects[0], sound[0]]).Count);
        Assert.NotEqual(Draw(GameRandom.ForPurpose(43, RandomPurpose.Sound)), sound);

        GameRandom.SeedShared(42);
        // Read back in a different order, to show that the order of use does not matter.
        Assert.Equal(sound, Draw(GameRandom.Sound));
        Assert.Equal(play, Draw(GameRandom.Shared));
        Assert.Equal(effects, Draw(GameRandom.Effects));
    }
}
