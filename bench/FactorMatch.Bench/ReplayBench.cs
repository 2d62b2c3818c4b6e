using System.Diagnostics;
using System.Globalization;
using Engine;
using Match3;

namespace FactorMatch.Bench;

/// <summary>
/// Replays: how many seconds of play a headless verify gets through per second of wall time, and how
/// large a recording grows per minute of play. Games are seeded greedy runs on a moves, an obstacle
/// and a timer level, recorded at frame times that wander as a window's do (every frame a little
/// different, so each frame carries its own time), with the pointer moving while a tile is dragged.
/// </summary>
internal static class ReplayBench
{
    private static readonly string[] s_Levels = ["Level1", "Level2", "Level3", "Level11", "Level20"];

    public static int Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "fm-replay-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            double played = 0, wall = 0, bytes = 0;
            foreach (var (scene, i) in s_Levels.Select((s, i) => (s, i)))
            {
                var file = Record(Path.Combine(data, scene), scene, (ulong)(i + 1));
                // Once untimed, so the timed run does not pay for the first load of the level.
                ReplayRun.Verify(file);
                var watch = Stopwatch.StartNew();
                var verdict = ReplayRun.Verify(file);
                watch.Stop();
                if (!verdict.Matches)
                {
                    Console.Error.WriteLine($"replay of {scene} does not match: {verdict.Difference}");
                    return 1;
                }
                var seconds = Seconds(file);
                played += seconds;
                wall += watch.Elapsed.TotalSeconds;
                bytes += new FileInfo(file).Length;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay.{scene}: {seconds:0} s of play, {verdict.Moves.Count} moves, {new FileInfo(file).Length} B, verified in {watch.Elapsed.TotalMilliseconds:0} ms"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay.verify_speed: {played / wall:0} game s per wall s (headless)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay.file_bytes_per_minute: {bytes / (played / 60):0} B (60 frames a second, each frame's time its own)"));
            return 0;
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    private static string Record(string data, string scene, ulong seed)
    {
        var random = new GameRandom(seed);
        using (var host = GameSetUp.Headless(data, seed: seed))
        {
            host.LoadScene(scene);
            var grid = GameObject.FindFirstObjectByType<Level>()!.gameGrid;
            var swaps = new List<MatchingSwap>();
            void Frame() => host.RunFrame((1f / 60f) + ((random.NextFloat() - 0.5f) * 0.002f));
            for (var move = 0; move < 40 && !grid.IsGameOver; move++)
            {
                for (var i = 0; i < 40 || grid.IsFilling; i++)
                {
                    Frame();
                }
                if (grid.IsGameOver || grid.GetMatchingSwaps(swaps) == 0)
                {
                    break;
                }
                var swap = swaps[random.Range(0, swaps.Count)];
                var from = HeadlessHost.WorldToView(swap.piece1.transform.position);
                var to = HeadlessHost.WorldToView(swap.piece2.transform.position);
                host.PointerDown(from);
                // A drag of a dozen frames, the pointer moving in each.
                for (var step = 1; step <= 12; step++)
                {
                    host.PointerMove(from + ((to - from) * (step / 12f)));
                }
                host.PointerUp(to);
                while (host.Backend.HasPendingInput)
                {
                    Frame();
                }
            }
            for (var i = 0; i < 120; i++)
            {
                Frame();
            }
        }
        return Directory.GetFiles(Path.Combine(data, ReplayRecorder.FolderName)).Single();
    }

    private static double Seconds(string file)
    {
        var (_, log) = ReplayFile.Read(file);
        var reader = new InputLogReader(log);
        while (reader.Next())
        {
        }
        return reader.TotalSeconds;
    }
}
