/*
 * Covers the glides of MovableComponent on a full one-row board. A piece has a logical cell, X and
 * Y, which Move changes at once, and a transform that catches up over the following frames.
 * MoveBack only travels to another cell and returns, leaving X and Y alone. The constructor builds
 * the board and takes its first piece, which most tests move.
 */
using System.Numerics;
using Engine;
using Match3;

namespace FactorMatch.Tests.Board;

public sealed class MovementTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameGrid _grid;
    private readonly GamePiece _piece;

    public MovementTests()
    {
        _grid = BoardFixture.Build(["10 10 10"]);
        _piece = _grid.PieceAt(0, 0);
    }

    public void Dispose() => _host.Dispose();

    private Vector3 Cell(int x) => new(_grid.GetWorldPosition(x, 0), 0f);

    [Fact]
    public void A_second_move_takes_the_new_cell_at_once_and_glides_on_from_where_the_piece_is()
    {
        _piece.MovableComponent!.Move(1, 0, 0.15f);
        Assert.Equal((1, 0), (_piece.X, _piece.Y));
        Assert.Equal(Cell(0), _piece.transform.position);
        // Four frames fall short of the 0.15 second glide, so the second move starts between two
        // cells.
        _host.RunFrames(4);
        var midway = _piece.transform.position;
        Assert.InRange(midway.X, Cell(0).X + 0.1f, Cell(1).X - 0.1f);

        _piece.MovableComponent.Move(2, 0, 0.15f);
        Assert.Equal((2, 0), (_piece.X, _piece.Y));
        Assert.Equal(midway, _piece.transform.position);
        // The new glide gets its full duration from the midway point: it is still short of the
        // target after 8 frames and there after 10.
        _host.RunFrames(8);
        Assert.InRange(_piece.transform.position.X, midway.X, Cell(2).X - 0.01f);
        _host.RunFrames(2);
        Assert.Equal(Cell(2), _piece.transform.position);
    }

    [Fact]
    public void A_move_back_that_interrupts_a_fall_returns_to_the_piece_s_cell()
    {
        _piece.MovableComponent!.Move(1, 0, 0.15f);
        _host.RunFrames(4);
        // The return leg aims at the piece's logical cell, which Move has already set to 1, not at
        // the point where the fall was interrupted.
        _piece.MovableComponent.MoveBack(2, 0, 0.15f);
        _host.RunFrames(20);
        Assert.Equal(Cell(1), _piece.transform.position);
    }

    [Fact]
    public void A_move_to_its_own_cell_stays_and_ends_exactly_there()
    {
        _piece.MovableComponent!.Move(0, 0, 0.15f);
        for (var i = 0; i < 12; i++)
        {
            _host.RunFrame();
            Assert.Equal(Cell(0), _piece.transform.position);
        }
    }

    [Fact]
    public void A_frame_longer_than_the_glide_shows_start_then_end()
    {
        _piece.MovableComponent!.Move(1, 0, 0.15f);
        Assert.Equal(Cell(0), _piece.transform.position);
        // One frame of 0.3 seconds is twice the glide time; the piece must stop on the target and
        // not overshoot.
        _host.RunFrame(0.3f);
        Assert.Equal(Cell(1), _piece.transform.position);

        var other = _grid.PieceAt(2, 0);
        other.MovableComponent!.MoveBack(1, 0, 0.15f);
        // MoveBack has two legs, and a long frame finishes just one of them, so the far cell is
        // seen before the piece returns.
        var seen = new List<Vector3> { other.transform.position };
        _host.RunFrame(0.3f);
        seen.Add(other.transform.position);
        _host.RunFrame(0.3f);
        seen.Add(other.transform.position);
        Assert.Equal([Cell(2), Cell(1), Cell(2)], seen);
        Assert.Equal((2, 0), (other.X, other.Y));
    }

    /// <summary>
    /// With a zero or negative time Move places the piece before any frame runs, while MoveBack is
    /// given three frames to be back home.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void A_glide_without_duration_ends_at_once(float time)
    {
        _piece.MovableComponent!.Move(1, 0, time);
        Assert.Equal(Cell(1), _piece.transform.position);
        var other = _grid.PieceAt(2, 0);
        other.MovableComponent!.MoveBack(1, 0, time);
        _host.RunFrames(3);
        Assert.Equal(Cell(2), other.transform.position);
        Assert.Equal(Cell(1), _piece.transform.position);
    }

    [Fact]
    public void Cells_of_unmovable_pieces_cannot_be_written_but_init_sets_them()
    {
        var grid = BoardFixture.Build(["B ."]);
        var bubble = grid.PieceAt(0, 0);
        // Writes to X and Y are ignored for a piece that can't move, here a bubble; Init sets the
        // cell regardless.
        bubble.X = 5;
        bubble.Y = 5;
        Assert.Equal((0, 0), (bubble.X, bubble.Y));
        bubble.Init(1, 1, grid, PieceType.Bubble);
        Assert.Equal((1, 1), (bubble.X, bubble.Y));
    }
}
