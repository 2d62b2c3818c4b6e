using System.Runtime.InteropServices;

namespace Engine.Tests.Platform;

/// <summary>Free pages of the C heap handed back after big native buffers go (Linux with glibc).</summary>
[Collection(NativeHeapTests.Shared)]
public sealed class NativeHeapTests
{
    /// <summary>
    /// The tests that release native buffers, run one at a time: the trim's schedule is one per
    /// process, and a window building atlases meanwhile would move it under the schedule's test.
    /// </summary>
    public const string Shared = "native heap";

    [Fact]
    public unsafe void Freed_buffers_between_live_blocks_leave_the_resident_set_once_trimmed()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() && File.Exists("/proc/self/status"), "resident memory is read from /proc on Linux");
        Assert.SkipUnless(NativeHeap.Trim(), "this C library has no malloc_trim");

        // As atlases rebuilt between long-lived blocks leave it: every other buffer is freed, each
        // walled in by live neighbours, so none of it lies at the heap's top to be given back on free.
        const int Buffers = 512;
        const int BufferBytes = 120 * 1024;
        var buffers = new void*[Buffers];
        for (var i = 0; i < Buffers; i++)
        {
            buffers[i] = NativeMemory.Alloc(BufferBytes);
            new Span<byte>(buffers[i], BufferBytes).Fill(1);
        }
        try
        {
            for (var i = 1; i < Buffers; i += 2)
            {
                NativeMemory.Free(buffers[i]);
                buffers[i] = null;
            }
            var freed = Resident();
            Assert.True(NativeHeap.Trim());
            var trimmed = Resident();

            var megabytes = Buffers / 2 * BufferBytes / 1048576.0;
            Assert.True(freed - trimmed > megabytes / 2, $"the trim gave back {freed - trimmed:0.0} MB of the {megabytes:0.0} MB freed (resident {freed:0.0} -> {trimmed:0.0} MB)");
        }
        finally
        {
            for (var i = 0; i < Buffers; i += 2)
            {
                NativeMemory.Free(buffers[i]);
            }
        }
    }

    [Fact]
    public void A_trim_waits_for_the_releases_to_settle_and_never_long()
    {
        Assert.SkipUnless(NativeHeap.Trim(), "this C library has no malloc_trim");
        var second = System.Diagnostics.Stopwatch.Frequency;
        var at = System.Diagnostics.Stopwatch.GetTimestamp();

        NativeHeap.Released(at);
        Assert.False(NativeHeap.TrimIfSettled(at + (second / 10)));
        Assert.True(NativeHeap.TrimIfSettled(at + second));
        Assert.False(NativeHeap.TrimIfSettled(at + (2 * second)));

        // Releases every frame (a scene building atlas after atlas) still see a trim within seconds.
        at += 3 * second;
        for (var frame = 0; frame <= 60 * 6; frame++)
        {
            var now = at + (frame * second / 60);
            NativeHeap.Released(now);
            if (NativeHeap.TrimIfSettled(now))
            {
                Assert.InRange(frame, 60 * 4, 60 * 6);
                return;
            }
        }
        Assert.Fail("releases every frame held the trim off for good");
    }

    private static double Resident()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        return double.NaN;
    }
}
