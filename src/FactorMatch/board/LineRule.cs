namespace Match3;

/// <summary>What the line rule reads of a board: the number of the tile in a cell, or <see cref="LineRule.NoNumber"/>.</summary>
internal interface ICellNumbers
{
    int Width { get; }

    int Height { get; }

    int NumberAt(int x, int y);
}

/// <summary>
/// The matching rule, walked once for every board that asks: the live grid and detached copies of
/// its cells. A line is a row of three or more through the moved tile's cell (with the column arm
/// through the cell when that has two or more), else a column of three or more; each side reaches as
/// far as the factors the moved tile shares with its first neighbour there divide both. Cells come
/// out packed (<see cref="Pack"/>), the moved cell first, then each side nearest first: left, right,
/// up, down.
/// </summary>
internal static class LineRule
{
    public const int NoNumber = -1;

    private const int MinRun = 3;
    private const int MinArm = 2;
    private const int RowExtensionMinRun = 99;

    public static int Pack(int x, int y) => (x << 8) | y;

    public static int X(int cell) => cell >> 8;

    public static int Y(int cell) => cell & 0xFF;

    /// <summary>
    /// The line a tile numbered <paramref name="n"/> makes standing in (x, y), into <paramref name="line"/>
    /// (cleared first); false, with the list empty, when there is none. <paramref name="arm"/> is scratch.
    /// </summary>
    public static bool Find<TCells>(in TCells cells, FactorMasks masks, int n, int x, int y, List<int> line, List<int> arm)
        where TCells : struct, ICellNumbers
    {
        Run(cells, masks, line, n, x, y, horizontal: true);
        if (line.Count >= MinRun)
        {
            arm.Clear();
            Side(cells, masks, arm, n, x, y, 0, -1);
            Side(cells, masks, arm, n, x, y, 0, 1);
            if (arm.Count >= MinArm)
            {
                line.AddRange(arm);
            }
            arm.Clear();
            return true;
        }
        Run(cells, masks, line, n, x, y, horizontal: false);
        if (line.Count < MinRun)
        {
            line.Clear();
            return false;
        }
        if (line.Count >= RowExtensionMinRun)
        {
            AppendRowExtension(cells, masks, line, arm, n, x);
        }
        arm.Clear();
        return true;
    }

    /// <summary>Whether <see cref="Find"/> would find a line, without building the arm or the extension.</summary>
    public static bool Has<TCells>(in TCells cells, FactorMasks masks, int n, int x, int y, List<int> scratch)
        where TCells : struct, ICellNumbers
    {
        Run(cells, masks, scratch, n, x, y, horizontal: true);
        var found = scratch.Count >= MinRun;
        if (!found)
        {
            Run(cells, masks, scratch, n, x, y, horizontal: false);
            found = scratch.Count >= MinRun;
        }
        scratch.Clear();
        return found;
    }

    private static void Run<TCells>(in TCells cells, FactorMasks masks, List<int> into, int n, int x, int y, bool horizontal)
        where TCells : struct, ICellNumbers
    {
        into.Clear();
        into.Add(Pack(x, y));
        var (dx, dy) = horizontal ? (1, 0) : (0, 1);
        Side(cells, masks, into, n, x, y, -dx, -dy);
        Side(cells, masks, into, n, x, y, dx, dy);
    }

    // The neighbour gates the side: the factors it shares with n decide how far the side reaches.
    private static void Side<TCells>(in TCells cells, FactorMasks masks, List<int> into, int n, int x, int y, int dx, int dy)
        where TCells : struct, ICellNumbers
    {
        var factors = 0UL;
        for (var d = 1; ; d++)
        {
            var cx = x + (dx * d);
            var cy = y + (dy * d);
            if (cx < 0 || cx >= cells.Width || cy < 0 || cy >= cells.Height)
            {
                return;
            }
            var number = cells.NumberAt(cx, cy);
            if (number == NoNumber)
            {
                return;
            }
            if (d == 1)
            {
                factors = masks.Shared(number, n);
            }
            if (!masks.AnyDivides(factors, number) || !masks.AnyDivides(factors, n))
            {
                return;
            }
            into.Add(Pack(cx, cy));
        }
    }

    private static void AppendRowExtension<TCells>(in TCells cells, FactorMasks masks, List<int> line, List<int> arm, int n, int x)
        where TCells : struct, ICellNumbers
    {
        var count = line.Count;
        for (var i = 0; i < count; i++)
        {
            var row = Y(line[i]);
            arm.Clear();
            Related(cells, masks, arm, n, x, row, -1);
            Related(cells, masks, arm, n, x, row, 1);
            if (arm.Count >= MinArm)
            {
                line.AddRange(arm);
                return;
            }
        }
    }

    private static void Related<TCells>(in TCells cells, FactorMasks masks, List<int> into, int n, int x, int row, int dx)
        where TCells : struct, ICellNumbers
    {
        for (var cx = x + dx; cx >= 0 && cx < cells.Width; cx += dx)
        {
            var number = cells.NumberAt(cx, row);
            if (number == NoNumber || masks.Shared(number, n) == 0)
            {
                return;
            }
            into.Add(Pack(cx, row));
        }
    }
}
