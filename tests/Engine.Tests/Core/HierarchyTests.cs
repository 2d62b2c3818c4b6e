/*
 * Checks that a transform's children keep a predictable order while objects are destroyed,
 * reparented and moved among their siblings. xUnit builds a new instance, and so a new
 * HeadlessHost, for each test, and Dispose ends it. The test carries one tree through three
 * stages, each starting from the order the last one left, and reads that order back through
 * Children.
 */
namespace Engine.Tests.Core;

public sealed class HierarchyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static string Children(Transform t)
    {
        var names = new List<string>();
        for (var i = 0; i < t.childCount; i++)
        {
            names.Add(t.GetChild(i).gameObject.name);
        }
        return string.Join(" ", names);
    }

    [Fact]
    public void Children_keep_their_order_through_destruction_reparenting_and_sibling_moves()
    {
        var board = new GameObject("Board");
        var pieces = new GameObject[8];
        for (var i = 0; i < pieces.Length; i++)
        {
            pieces[i] = new GameObject("p" + i);
            pieces[i].transform.SetParent(board.transform);
        }
        // A clear takes pieces from the middle and the end in one frame; a new piece joins in that frame.
        GameObject.Destroy(pieces[1]);
        GameObject.Destroy(pieces[7]);
        GameObject.Destroy(pieces[4]);
        _host.RunFrame();
        new GameObject("n").transform.SetParent(board.transform);
        // The gaps close up: with p1 and p4 gone, p5 moves from index 5 to 3, and n joins at the
        // end.
        Assert.Equal("p0 p2 p3 p5 p6 n", Children(board.transform));
        Assert.Equal(3, pieces[5].transform.GetSiblingIndex());

        // Without p6 the order is p0 p2 p3 p5 n; then p0 goes last and p5 first.
        pieces[6].transform.SetParent(null);
        pieces[0].transform.SetAsLastSibling();
        pieces[5].transform.SetAsFirstSibling();
        Assert.Equal("p5 p2 p3 n p0", Children(board.transform));
        Assert.Equal(4, pieces[0].transform.GetSiblingIndex());
        Assert.Same(pieces[3].transform, board.transform.Find("p3"));
        Assert.Null(board.transform.Find("p6"));
        Assert.Throws<ArgumentOutOfRangeException>(() => board.transform.GetChild(5));

        pieces[6].transform.SetParent(board.transform);
        pieces[2].transform.SetParent(pieces[3].transform);
        Assert.Equal("p5 p3 n p0 p6", Children(board.transform));
        Assert.Equal("p2", Children(pieces[3].transform));
    }
}
