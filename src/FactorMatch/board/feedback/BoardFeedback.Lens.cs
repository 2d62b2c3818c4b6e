using System.Globalization;
using System.Numerics;
using Engine;

namespace Match3;

public partial class BoardFeedback
{
    private const int LensCount = 24;
    private const int BandCount = 6;
    private const float BandThickness = 0.78f;
    // To the seam with the next cell: the pill then covers neither this tile's digits nor the neighbour's.
    private const float RefusedLensRise = 0.375f;

    // How far past the outer cells a pill may reach: inside the board's frame.
    private const float LensMargin = 0.2f;

    private const float LensGap = 0.04f;

    // Steps along a pill's line and across it, in the order tried: one either way (down or left
    // first), then across, then twice as far, then corners.
    private static readonly (int along, int across)[] s_LensMoves =
        [(-1, 0), (1, 0), (0, -1), (0, 1), (-2, 0), (2, 0), (0, -2), (0, 2), (-1, -1), (1, -1), (-1, 1), (1, 1)];

    private readonly List<FactorBadge> _lenses = new(LensCount);
    private readonly SpriteRenderer[] _bands = new SpriteRenderer[BandCount];
    private readonly float[] _bandAge = new float[BandCount];
    private readonly List<GamePiece> _line = new(16);
    private int[] _numbers = new int[16];
    private int _nextLens;
    private int _nextBand;

    // Labels are made once per factor or number, so showing them builds no strings.
    private readonly string?[] _commonLabels = new string?[64];
    private readonly string?[] _jointLabels = new string?[64];
    private readonly string?[] _factorLists = new string?[128];

    private void BuildLens()
    {
        if (lensPrefab != null)
        {
            for (var i = 0; i < LensCount; i++)
            {
                var obj = lensPrefab.Instantiate(transform);
                obj.SetActive(false);
                _lenses.Add(obj.GetComponent<FactorBadge>()
                    ?? throw new InvalidOperationException($"'{name}': the lens template {lensPrefab} has no FactorBadge."));
            }
        }
        for (var i = 0; i < BandCount; i++)
        {
            _bands[i] = MakeSprite("LensBand", glowSprite, bandOrder);
        }
        _numbers = new int[Math.Max(_grid.xDim, _grid.yDim) + 1];
        // Every label a lens can show is made with the board, and its glyphs rasterised with the
        // level, not on the swap that first shows it.
        var label = _lenses.Count > 0 ? _lenses[0].GetComponentInChildren<TextMesh>(includeInactive: true) : null;
        // The label keeps one size while its pill pops, so that size is rasterised with the level too.
        label?.PrepareSize();
        var font = label?.font;
        for (var number = 0; number < _factorLists.Length; number++)
        {
            font?.Prepare(FactorList(number));
        }
        for (var factor = 0; factor < _jointLabels.Length; factor++)
        {
            font?.Prepare(CommonLabel(factor));
            JointLabel(factor);
        }
    }

    private void UpdateLens(float dt)
    {
        for (var i = 0; i < BandCount; i++)
        {
            var band = _bands[i];
            if (!Advance(band.gameObject, ref _bandAge[i], dt, lensSeconds, out var t))
            {
                continue;
            }
            // Quick in, slow out: the band is brightest while the tiles pop.
            var alpha = t < 0.15f ? t / 0.15f : 1f - ((t - 0.15f) / 0.85f);
            band.color = bandColor.WithAlpha(bandColor.a * alpha);
        }
    }

    /// <summary>The lens over each line of a match: its row through (x, y) and its column, where either holds three or more.</summary>
    private void ShowLines(GamePiece moved, int x, int y, IReadOnlyList<GamePiece> match)
    {
        for (var horizontal = 0; horizontal < 2; horizontal++)
        {
            var isRow = horizontal == 0;
            _line.Clear();
            for (var i = 0; i < match.Count; i++)
            {
                var p = match[i];
                if (p == moved || (isRow ? p.Y == y : p.X == x))
                {
                    _line.Add(p);
                }
            }
            if (_line.Count >= 3 && _line.Count <= _numbers.Length)
            {
                SortAlong(isRow, moved, x, y);
                ShowLine(moved, isRow, x, y);
            }
        }
        _line.Clear();
    }

    private void ShowLine(GamePiece moved, bool isRow, int x, int y)
    {
        var masks = _grid.FactorMasks;
        var movedAt = 0;
        for (var i = 0; i < _line.Count; i++)
        {
            _numbers[i] = _line[i].ColorComponent?._textNum ?? 0;
            if (_line[i] == moved)
            {
                movedAt = i;
            }
        }
        var first = Cell(_line[0], moved, x, y);
        var last = Cell(_line[^1], moved, x, y);
        ShowBand(first, last);
        var common = LineFactors.Common(masks, _numbers.AsSpan(0, _line.Count));
        if (common > 0)
        {
            Place(NextLens(), CommonLabel(common), (first + last) / 2f, lensSeconds, false, isRow);
            return;
        }
        // A chain: each neighbouring pair shows what joins it, on the seam between the two tiles.
        var n = _numbers[movedAt];
        for (var i = 0; i + 1 < _line.Count; i++)
        {
            var towardMoved = i < movedAt;
            var near = towardMoved ? i + 1 : i;
            var far = towardMoved ? i : i + 1;
            var neighbour = towardMoved ? movedAt - 1 : movedAt + 1;
            var side = masks.Shared(_numbers[neighbour], n);
            var factor = LineFactors.Joint(masks, _numbers[near], _numbers[far], side);
            if (factor > 0)
            {
                var at = (Cell(_line[i], moved, x, y) + Cell(_line[i + 1], moved, x, y)) / 2f;
                Place(NextLens(), JointLabel(factor), at, lensSeconds, false, isRow);
            }
        }
    }

    /// <summary>
    /// Beside each tile of a refused swap, every factor of the table that its number has: the first
    /// tile's above its cell, the second's below its own, so the two never cover each other.
    /// </summary>
    private void ShowRefused(GamePiece piece1, GamePiece piece2)
    {
        var (upper, lower) = piece2.Y < piece1.Y ? (piece2, piece1) : (piece1, piece2);
        ShowFactorsOf(upper, RefusedLensRise);
        ShowFactorsOf(lower, -RefusedLensRise);
    }

    private void ShowFactorsOf(GamePiece piece, float rise)
    {
        if (piece.ColorComponent is not { } color)
        {
            return;
        }
        var at = CellPosition(piece.X, piece.Y) + new Vector3(0f, rise, 0f);
        Place(NextLens(), FactorList(color._textNum), at, refusedLensSeconds, true, false);
    }

    // Shows a pill and shifts it inward where it would reach past the board's frame, and off the
    // pills already showing (a row and a column, or the lines of both swapped tiles, can share a
    // middle): first along its own line, where it still labels it, then across; where every place
    // is taken, the one it covers least of.
    private void Place(FactorBadge? lens, string label, Vector3 at, float seconds, bool refused, bool alongRow)
    {
        if (lens == null)
        {
            return;
        }
        lens.Show(label, at, seconds, refused);
        var half = (CellPitch / 2f) + LensMargin;
        var topLeft = _grid.GetWorldPosition(0, 0);
        var bottomRight = _grid.GetWorldPosition(_grid.xDim - 1, _grid.yDim - 1);
        var min = new Vector2(topLeft.X - half, bottomRight.Y - half);
        var max = new Vector2(bottomRight.X + half, topLeft.Y + half);
        lens.KeepInside(min, max);
        var start = lens.transform.position;
        // A step along a row is a cell, along a column a pill's height; across is the other one. A
        // refused swap's lists keep above and below their tiles.
        var rowStep = new Vector3(CellPitch, 0f, 0f);
        var columnStep = new Vector3(0f, lens.Size.Y + LensGap, 0f);
        var along = alongRow && !refused ? rowStep : columnStep;
        var across = refused ? Vector3.Zero : alongRow ? columnStep : rowStep;
        var best = start;
        var least = Overlap(lens);
        foreach (var (a, c) in s_LensMoves)
        {
            if (least <= 0f)
            {
                break;
            }
            if (c != 0 && across == Vector3.Zero)
            {
                continue;
            }
            lens.transform.position = start + (along * a) + (across * c);
            lens.KeepInside(min, max);
            var overlap = Overlap(lens);
            if (overlap < least)
            {
                (best, least) = (lens.transform.position, overlap);
            }
        }
        lens.transform.position = best;
    }

    // How much of the pills already showing this one covers: the sum of the areas overlapped, 0 for none.
    private float Overlap(FactorBadge lens)
    {
        var p = lens.transform.position;
        var size = lens.Size;
        var total = 0f;
        foreach (var other in _lenses)
        {
            if (other == lens || !other.IsShowing)
            {
                continue;
            }
            var q = other.transform.position;
            // A tenth of slack: the pills on the seams of a chain may touch at their round ends.
            var reach = (size + other.Size) * 0.45f;
            var x = reach.X - MathF.Abs(p.X - q.X);
            var y = reach.Y - MathF.Abs(p.Y - q.Y);
            if (x > 0f && y > 0f)
            {
                total += x * y;
            }
        }
        return total;
    }

    private void ShowBand(Vector3 from, Vector3 to)
    {
        var i = _nextBand;
        _nextBand = (_nextBand + 1) % BandCount;
        var band = _bands[i];
        _bandAge[i] = 0f;
        band.color = bandColor.WithAlpha(0f);
        Stretch(band, from, to, BandThickness);
        band.gameObject.SetActive(true);
    }

    private FactorBadge? NextLens()
    {
        if (_lenses.Count == 0)
        {
            return null;
        }
        var lens = _lenses[_nextLens];
        _nextLens = (_nextLens + 1) % _lenses.Count;
        return lens;
    }

    // The moved tile may still be gliding: its line is drawn where it lands.
    private Vector3 Cell(GamePiece p, GamePiece moved, int x, int y) => p == moved ? CellPosition(x, y) : CellPosition(p.X, p.Y);

    private void SortAlong(bool isRow, GamePiece moved, int x, int y)
    {
        for (var i = 1; i < _line.Count; i++)
        {
            var item = _line[i];
            var key = Along(item, isRow, moved, x, y);
            var j = i - 1;
            while (j >= 0 && Along(_line[j], isRow, moved, x, y) > key)
            {
                _line[j + 1] = _line[j];
                j--;
            }
            _line[j + 1] = item;
        }
    }

    private static int Along(GamePiece p, bool isRow, GamePiece moved, int x, int y)
        => p == moved ? (isRow ? x : y) : (isRow ? p.X : p.Y);

    private string CommonLabel(int factor) => Cached(_commonLabels, factor, f => "公因数 " + f.ToString(CultureInfo.InvariantCulture));

    private string JointLabel(int factor) => Cached(_jointLabels, factor, f => f.ToString(CultureInfo.InvariantCulture));

    /// <summary>The factors of the table that list <paramref name="number"/>, ascending, joined by dots; "无" for none.</summary>
    internal string FactorList(int number)
    {
        if ((uint)number < (uint)_factorLists.Length && _factorLists[number] is { } cached)
        {
            return cached;
        }
        var masks = _grid.FactorMasks;
        var factors = masks.Of(number);
        var parts = new List<string>();
        for (var bit = 0; factors != 0; bit++, factors >>= 1)
        {
            if ((factors & 1UL) != 0)
            {
                parts.Add(masks.FactorAt(bit).ToString(CultureInfo.InvariantCulture));
            }
        }
        var text = parts.Count == 0 ? "无" : string.Join("·", parts);
        if ((uint)number < (uint)_factorLists.Length)
        {
            _factorLists[number] = text;
        }
        return text;
    }

    private static string Cached(string?[] cache, int key, Func<int, string> make)
    {
        if ((uint)key >= (uint)cache.Length)
        {
            return make(key);
        }
        return cache[key] ??= make(key);
    }
}
