/*
 * Checks that a tile's PlayerInput turns bound keys into presses, enters and releases on the
 * board, and only while the tile is active. TileWithActions builds templates that carry their own
 * action asset, and the test uses them in place of the usual Rainbow and RowClear pieces, then
 * plays one whole swap from the keyboard.
 */
using Engine;
using FactorMatch.Tests.Services;
using Match3;

namespace FactorMatch.Tests.Board;

public sealed class InputActionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A number tile whose player input binds the given board actions to keys.</summary>
    private static Template TileWithActions(string key, int number, params (string action, string keyName)[] bindings)
    {
        var tile = BoardFixture.Piece(key, movable: true, colored: true, clearable: true, number: number);
        // The wrapper adds a PlayerInput to each instance it makes, so every piece built from it
        // answers its keys on its own.
        return new Template(key, parent =>
        {
            var obj = tile.Instantiate(parent);
            // Each binding appears twice in the JSON: once as an action and once as a path that
            // refers to that action by name.
            var actions = string.Join(", ", bindings.Select(b => $$"""{ "name": "{{b.action}}" }"""));
            var paths = string.Join(", ", bindings.Select(b => $$"""{ "path": "<Keyboard>/{{b.keyName}}", "action": "{{b.action}}" }"""));
            obj.AddComponent<PlayerInput>().actions = InputActionAsset.FromJson(
                $$"""{ "name": "{{key}}", "maps": [ { "name": "Board", "actions": [ {{actions}} ], "bindings": [ {{paths}} ] } ] }""");
            return obj;
        });
    }

    [Fact]
    public void Bound_actions_press_enter_and_release_pieces_only_while_the_piece_is_enabled()
    {
        // "X" presses and releases on keys p and r, "R" is entered on key e; both are plain number tiles here.
        PiecePrefab[] prefabs =
        [
            new() { type = PieceType.Rainbow, prefab = TileWithActions("Pressing", 20, ("PressPiece", "p"), ("ReleasePiece", "r")) },
            new() { type = PieceType.RowClear, prefab = TileWithActions("Entering", 30, ("EnterPiece", "e")) },
        ];
        var grid = BoardFixture.Build(["45 X R 21", "14 16 14 16"], out var level, prefabs: prefabs);
        _host.RunUntil(() => !grid.IsFilling, 60);
        var pressing = grid.PieceAt(1, 0);
        var entering = grid.PieceAt(2, 0);
        using var log = new LogLines();
        // An inactive tile must ignore its key, so PressedPiece stays null; after reactivation the
        // same key works again.
        pressing.gameObject.SetActive(false);
        _host.PressKey("Keyboard", "p");
        Assert.Null(grid.PressedPiece);

        pressing.gameObject.SetActive(true);
        _host.PressKey("Keyboard", "p");
        _host.PressKey("Keyboard", "e");
        Assert.Same(pressing, grid.PressedPiece);
        Assert.Same(entering, grid.EnteredPiece);
        _host.PressKey("Keyboard", "r");

        // Key p went down twice but only one line was logged, so the press on the inactive tile
        // never reached the handler.
        Assert.Equal(["PressPiece"], log.Lines);
        Assert.Equal(1, level.Moves);
        // The swapped 20 (X) matches with the 30 (R) and the 45 to its left.
        Assert.Equal("X R 45", BoardFixture.Numbers(level.Cleared));
    }
}
