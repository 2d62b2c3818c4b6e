/*
 * Plays short games with ReplayBot on a headless host that records into a temporary folder, then
 * plays the file back and compares moves, boards and end. A typical test loads a scene, lets the
 * bot play, disposes the host, finds the file with SingleReplay and hands it to ReplayRun.Verify.
 * The order matters: while the host runs, its file has no end, and the verdict is CutShort. Other
 * tests alter the header, the bytes or the random picks to show when a replay must fail, or feed
 * in files that must be refused.
 */
using Engine;
using Match3;

namespace FactorMatch.Tests.Replays;

/// <summary>Attempts recorded as they are played, and played back headless to the same moves, boards and end.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID gives each case a folder
    /// of its own. SingleReplay depends on that to find just one file.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "fm-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_data);

    public static TheoryData<string> Levels()
    {
        // The cases come from the scene list in the content folder, so a scene added there under a
        // name starting with "Level" is tested without a change here.
        var names = SceneManager.ReadSceneList(Path.Combine(AppContext.BaseDirectory, "content"));
        var data = new TheoryData<string>();
        foreach (var name in names)
        {
            if (name.StartsWith("Level", StringComparison.Ordinal))
            {
                data.Add(name);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_seeded_bot_game_replays_to_the_same_boards_score_and_stars(string scene)
    {
        // .NET string hashes differ from process to process, so a test run picks its own seeds.
        // The mask keeps the low 16 bits, which turns even a negative hash into a seed from 0 to
        // 65535.
        var seed = (ulong)scene.GetHashCode(StringComparison.Ordinal) & 0xffff;
        ReplayOutcome played;
        using (var host = GameSetUp.Headless(_data, seed: seed))
        {
            host.LoadScene(scene);
            var level = new ReplayBot(host, seed).Play(moves: 8);
            // Read while the host still runs, because the score, the stars and the active recorder
            // belong to the live game. The variable outside the block carries them past its
            // disposal.
            played = new ReplayOutcome(level.CurrentScore, ReplayRecorder.Active!.Attempt!.Moves, level.hud.StarIndex);
        }
        var verdict = ReplayRun.Verify(SingleReplay());
        Assert.True(verdict.Matches, verdict.Report());
        Assert.False(verdict.CutShort);
        // The live result is compared twice: with where the playback arrived and with the end
        // written in the file. Either could be wrong while the other is right.
        Assert.Equal(played, verdict.Final);
        Assert.Equal(played, verdict.RecordedEnd);
        // A game without moves would match trivially, so an idle bot has to fail the test.
        Assert.True(verdict.Moves.Count > 0, $"{scene}: the bot made no move");
    }

    [Fact]
    public void An_attempt_cut_short_while_it_is_written_still_verifies_up_to_its_last_whole_record()
    {
        using var host = GameSetUp.Headless(_data, seed: 5);
        host.LoadScene("Level1");
        new ReplayBot(host, 5).Play(moves: 5);
        // The host still runs: the file holds what reached it so far, no end, and a last record cut in two.
        var bytes = File.ReadAllBytes(SingleReplay());
        // A cut of 0 keeps the file as it stands, which still has no end; the others drop its last
        // 1, 3 or 7 bytes.
        foreach (var cut in new[] { 0, 1, 3, 7 })
        {
            var (header, log) = ReplayFile.Parse(bytes[..^cut], "cut");
            var verdict = ReplayRun.Verify(header, log);
            Assert.True(verdict.Matches, $"cut {cut} bytes: {verdict.Report()}");
            Assert.True(verdict.CutShort);
            Assert.Null(verdict.RecordedEnd);
            // Five moves were played and a cut may cost the last one, so 4 or 5 remain.
            Assert.InRange(verdict.Moves.Count, 4, 5);
        }
    }

    [Fact]
    public void A_level_opened_through_the_stage_flow_replays_under_its_battle_overlay()
    {
        using (var host = GameSetUp.Headless(_data, seed: 11))
        {
            host.LoadScene("Main");
            UIManager.Instance.Push(PanelKeys.SceneLoader, new Arg_SceneLoaderPanel("Level2", PanelKeys.Battle), true);
            // The push only starts the loading. The bot needs the level in the scene and the
            // overlay finished opening before it drags anything.
            host.RunUntilLoaded(() => UIManager.Instance.Top is BattlePanel && !UIManager.Instance.IsOpening, what: "the battle overlay over Level2");
            new ReplayBot(host, 11).Play(moves: 4);
        }
        var (header, _) = ReplayFile.Read(SingleReplay());
        Assert.Equal(("Level2", PanelKeys.Battle), (header.Level, header.Panel));
        var verdict = ReplayRun.Verify(SingleReplay());
        Assert.True(verdict.Matches, verdict.Report());
    }

    /// <summary>A change in what an effect or a sound draws: one more pick at every press and every matched line.</summary>
    private sealed class ExtraPicks(RandomPurpose purpose) : IBoardObserver
    {
        /// <summary>
        /// The value is thrown away: drawing it is what moves the chosen stream one step on.
        /// RandomPurpose.Play falls to the default arm and moves GameRandom.Shared.
        /// </summary>
        private static void Pick(RandomPurpose purpose) => _ = purpose switch
        {
            RandomPurpose.Sound => GameRandom.Sound.NextUInt(),
            RandomPurpose.Effects => GameRandom.Effects.NextUInt(),
            _ => GameRandom.Shared.NextUInt(),
        };

        public void OnPiecePressed(GamePiece piece) => Pick(purpose);

        public void OnPieceEntered(GamePiece piece)
        {
        }

        public void OnPieceReleased()
        {
        }

        public void OnLineMatched(GamePiece moved, int x, int y, IReadOnlyList<GamePiece> match) => Pick(purpose);

        public void OnSwapRefused(GamePiece piece1, GamePiece piece2)
        {
        }

        public void OnPieceCleared(GamePiece piece)
        {
        }
    }

    [Theory]
    [InlineData(RandomPurpose.Sound, true)]
    [InlineData(RandomPurpose.Effects, true)]
    [InlineData(RandomPurpose.Play, false)] // the check has teeth: the board's own stream moved is another game
    public void A_replay_stands_when_an_effect_or_a_sound_picks_once_more(RandomPurpose purpose, bool matches)
    {
        using (var host = GameSetUp.Headless(_data, seed: 21))
        {
            host.LoadScene("Level1");
            new ReplayBot(host, 21).Play(moves: 10);
        }
        var (header, log) = ReplayFile.Read(SingleReplay());
        Assert.NotNull(header.Sound);
        using var replay = GameSetUp.Headless(null);
        // Playback is started by hand instead of through ReplayRun.Verify, because the observer
        // has to be attached after the attempt exists and before its moves are played.
        var playback = ReplayPlayback.Start(replay.Host, header, log, dt => replay.RunFrame(dt));
        playback.Attempt!.Grid.AddObserver(new ExtraPicks(purpose));
        playback.PlayToEnd(dt => replay.RunFrame(dt));
        var verdict = playback.Verdict();
        // Compared inside Assert.True so that a failure prints the verdict's report, whichever
        // outcome the row expects.
        Assert.True(matches == verdict.Matches, verdict.Report());
    }

    [Fact]
    public void A_game_paused_in_the_background_replays_with_its_pause()
    {
        using (var host = new HeadlessHost(GameSetUp.Options(seed: 13)))
        {
            // The host is prepared with a window state here, instead of through
            // GameSetUp.Headless. The test relies on this set-up for DesktopHabits.Current and for
            // the Desktop mark in the header.
            GameSetUp.Prepare(host.Host, _data, WindowState.Load(null));
            host.LoadScene("Level3");
            var bot = new ReplayBot(host, 13);
            bot.Play(moves: 2);
            var grid = GameObject.FindFirstObjectByType<Level>()!.gameGrid;
            // A matching swap, then the window goes to the background while the board refills, and a drag lands meanwhile.
            var swaps = new List<MatchingSwap>();
            grid.GetMatchingSwaps(swaps);
            host.Drag(swaps[0].piece1.transform.position, swaps[0].piece2.transform.position);
            host.Backend.Focused = false;
            host.RunFrames(5);
            // Without this check a pause that never came would leave an ordinary game, and the
            // test would pass without covering the pause.
            Assert.True(DesktopHabits.Current!.Paused);
            host.Drag(grid.PieceAt(0, 0).transform.position, grid.PieceAt(1, 0).transform.position);
            host.RunFrames(60);
            host.Backend.Focused = true;
            bot.Play(moves: 2);
        }
        var verdict = ReplayRun.Verify(SingleReplay());
        Assert.True(verdict.Header.Desktop);
        Assert.True(verdict.Matches, verdict.Report());
    }

    [Fact]
    public void A_replay_that_no_longer_matches_fails_and_one_from_an_older_version_says_so()
    {
        using (var host = GameSetUp.Headless(_data, seed: 3))
        {
            host.LoadScene("Level1");
            new ReplayBot(host, 3).Play(moves: 3);
        }
        var (header, log) = ReplayFile.Read(SingleReplay());
        // Another random state is another board: the first move's hash differs.
        var other = ReplayRun.Verify(header with { Random = header.Random + 1 }, log);
        Assert.False(other.Matches);
        Assert.StartsWith("move 1:", other.Difference, StringComparison.Ordinal);
        // The header still carries the recorded version here, so the report must not blame a
        // version; only the next header, with Version changed too, may.
        Assert.DoesNotContain("no longer matches", other.Report(), StringComparison.Ordinal);
        var older = ReplayRun.Verify(header with { Random = header.Random + 1, Version = "0.0.1" }, log);
        var lines = older.Report().Split('\n');
        Assert.Single(lines, l => l == $"recorded by version 0.0.1; this is version {ReplayFile.GameVersion}, and the replay no longer matches it");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_result_screen_names_the_attempts_replay_file_when_there_is_one(bool recorded)
    {
        using var host = GameSetUp.Headless(recorded ? _data : null, seed: 4);
        host.LoadScene("Level1");
        // 100 is only an upper limit: Play stops as soon as the grid reports game over, which the
        // result screen needs.
        var level = new ReplayBot(host, 4).Play(moves: 100);
        host.RunFrames(10);
        var gameOver = level.hud.gameOver;
        Assert.True(gameOver.screenParent.activeSelf, "the result screen is not up");
        Assert.Equal(recorded, gameOver.replayBar!.activeSelf);
        // SingleReplay is evaluated only in the recorded case, since otherwise there is no file
        // for it to find. The shown path must equal the one Directory.GetFiles returns.
        Assert.Equal(recorded ? "本局回放：" + SingleReplay() : "", gameOver.replayText!.text);
    }

    [Fact]
    public void The_newest_fifty_replays_are_kept()
    {
        var folder = Path.Combine(_data, ReplayRecorder.FolderName);
        Directory.CreateDirectory(folder);
        for (var i = 0; i < 60; i++)
        {
            // The planted names run from 20200000 to 20200059, so their ordinal order is also
            // their age by name.
            File.WriteAllText(Path.Combine(folder, $"2020{i:D4}-000000-000-Level1{ReplayFile.Extension}"), "old");
        }
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a replay");
        using (var host = GameSetUp.Headless(_data))
        {
            host.LoadScene("Level1");
            host.RunFrames(3);
        }
        var kept = Directory.GetFiles(folder, "*" + ReplayFile.Extension).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(ReplayRecorder.Kept, kept.Length);
        // 60 planted files and the new one make 61. Keeping 50 removes the 11 lowest names,
        // 20200000 to 20200010, so 20200011 comes first.
        Assert.Equal("20200011-000000-000-Level1" + ReplayFile.Extension, kept[0]);
        Assert.DoesNotContain("2020", kept[^1], StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
    }

    /// <summary>
    /// The rows fail at successive points: no first line, another format number, a header without
    /// its closing newline, and a whole header line that holds nothing but the level.
    /// </summary>
    [Theory]
    [InlineData("", "not a FactorMatch replay")]
    [InlineData("FactorMatch replay 7\n{}\n", "format 7; this game reads format 1")]
    [InlineData("FactorMatch replay 1\n{\"level\":\"Level1\"", "the header line is cut short")]
    [InlineData("FactorMatch replay 1\n{\"level\":\"Level1\"}\n", "the header line is damaged")]
    public void A_file_that_is_no_replay_is_refused_with_its_name_and_what_is_wrong(string text, string expected)
    {
        var path = Path.Combine(_data, "bad" + ReplayFile.Extension);
        File.WriteAllText(path, text);
        var e = Assert.Throws<InvalidDataException>(() => ReplayFile.Read(path));
        Assert.StartsWith(path + ": ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_of_a_level_this_version_lacks_is_refused()
    {
        // The header is built in memory with an empty log, so the refusal has to come from the
        // level's name.
        var header = new ReplayHeader("Level999", "0.0.1", 1, default, null, default);
        var e = Assert.Throws<InvalidDataException>(() => ReplayRun.Verify(header, ReadOnlyMemory<byte>.Empty));
        Assert.Contains("'Level999', which this version of the game does not have", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Fails on no file as well as on several, so each caller also checks that its game left
    /// exactly one recording.
    /// </summary>
    private string SingleReplay() => Assert.Single(Directory.GetFiles(Path.Combine(_data, ReplayRecorder.FolderName), "*" + ReplayFile.Extension));

    public void Dispose()
    {
        try
        {
            // A file still held open makes this throw an IOException. The folder then stays in the
            // temporary directory and the test keeps its own result.
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
