/*
 * Shows a clear as flying sparks, a rising score pop-up and, for a line-clearing piece, a beam
 * along its row or column. BuildBursts must run first: it fills fixed pools that Burst, Popup and
 * Beam then take from in a ring, so a clear creates no game objects and the oldest entry gives way
 * when a pool runs round. Each entry starts fully transparent with its age at minus popDelay;
 * UpdateBursts leaves its look alone until the age reaches zero, then animates and fades it.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Match3;

public partial class BoardFeedback
{
    /// <summary>
    /// At eight sparks a clear the pool serves 24 clears; the 25th takes over the sparks of the
    /// first, even if they are still flying.
    /// </summary>
    private const int SparkCount = 192;
    private const int SparksPerClear = 8;
    private const float SparkSeconds = 0.45f;
    private const float SparkSpeed = 2.6f;
    private const float SparkGravity = 5f;
    private const float SparkSize = 0.16f;
    private const int PopupCount = 32;
    private const float PopupSeconds = 0.8f;
    // A pop-up rises in the upper half of its own cell, from just above where a tile's number is
    // drawn (a tile may fall into the cell at any moment) towards the seam and no further: the
    // neighbours' numbers stay clear, and pop-ups of a column of clears never stack over each other.
    private const float PopupStart = 0.23f;
    private const float PopupRise = 0.17f;
    private const float PopupSize = 0.36f;
    private const int BeamCount = 4;
    private const float BeamSeconds = 0.4f;
    private const float BeamThickness = 0.7f;

    private readonly Spark[] _sparks = new Spark[SparkCount];
    private int _nextSpark;
    private readonly TextMesh[] _popups = new TextMesh[PopupCount];
    private readonly Vector3[] _popupFrom = new Vector3[PopupCount];
    private readonly float[] _popupAge = new float[PopupCount];
    private int _nextPopup;
    private readonly SpriteRenderer[] _beams = new SpriteRenderer[BeamCount];
    private readonly float[] _beamAge = new float[BeamCount];
    private int _nextBeam;
    /// <summary>
    /// Indexed by score, 0 to 1000; a slot stays null until ScoreLabel is first asked for it.
    /// </summary>
    private readonly string?[] _scoreLabels = new string?[1001];

    /// <summary>Score pop-ups on screen now; for tests.</summary>
    internal int PopupsShowing
    {
        get
        {
            var n = 0;
            foreach (var p in _popups)
            {
                n += p.gameObject.activeSelf ? 1 : 0;
            }
            return n;
        }
    }

    internal int SparksShowing
    {
        get
        {
            var n = 0;
            foreach (var s in _sparks)
            {
                n += s.renderer.gameObject.activeSelf ? 1 : 0;
            }
            return n;
        }
    }

    private void BuildBursts()
    {
        // Pieces score in tens: their pop-up labels are made with the board.
        for (var score = 0; score < _scoreLabels.Length; score += 10)
        {
            // Called only to fill the cache: slots 0, 10 and so on up to 1000, 101 labels in all.
            ScoreLabel(score);
        }
        for (var i = 0; i < SparkCount; i++)
        {
            _sparks[i].renderer = MakeSprite("Spark", sparkSprite, sparkOrder);
        }
        for (var i = 0; i < PopupCount; i++)
        {
            var obj = new GameObject("ScorePopup");
            obj.transform.SetParent(transform, false);
            var text = obj.AddComponent<TextMesh>();
            text.font = popupFont;
            text.characterSize = PopupSize;
            text.sortingOrder = popupOrder;
            obj.SetActive(false);
            _popups[i] = text;
        }
        for (var i = 0; i < BeamCount; i++)
        {
            _beams[i] = MakeSprite("Beam", glowSprite, bandOrder);
        }
    }

    private void Burst(GamePiece piece)
    {
        // From the cell the piece cleared in: a moved tile may still be gliding in from its old cell.
        var at = CellPosition(piece.X, piece.Y);
        // A piece without a colour component, or with a colour past the end of tileColors, bursts
        // in sparkColor.
        var colour = piece.ColorComponent is { } c && (int)c.Color < tileColors.Length ? tileColors[(int)c.Color] : sparkColor;
        for (var i = 0; i < SparksPerClear; i++)
        {
            // Taken by reference because Spark is a struct: a plain local would be a copy, and the
            // pool would never see these writes.
            ref var s = ref _sparks[_nextSpark];
            _nextSpark = (_nextSpark + 1) % SparkCount;
            // Each spark gets its own eighth of the circle and a random place within it, so a
            // burst spreads all round: for i = 2 the angle lies between 90 and 135 degrees.
            var angle = ((i + Random01()) / SparksPerClear) * MathF.Tau;
            var speed = SparkSpeed * (0.55f + (0.45f * Random01()));
            // Speeds run from 1.43 to 2.6 units a second; the extra 1 upwards lifts the whole
            // burst before SparkGravity pulls it down.
            s.velocity = new Vector3(MathF.Cos(angle) * speed, (MathF.Sin(angle) * speed) + 1f, 0f);
            s.age = -popDelay;
            s.colour = colour;
            s.renderer.transform.position = at;
            s.renderer.color = Color.clear;
            s.renderer.gameObject.SetActive(true);
        }
        if (piece.score > 0)
        {
            Popup(piece.score, at);
        }
        if (piece.ClearableComponent is ClearLinePiece line)
        {
            Beam(line.isRow, piece);
        }
    }

    private void Popup(int score, Vector3 at)
    {
        // The cursor moves on whether or not the slot is still in use, so a 33rd pop-up in quick
        // succession replaces the oldest.
        var i = _nextPopup;
        _nextPopup = (_nextPopup + 1) % PopupCount;
        var text = _popups[i];
        text.text = ScoreLabel(score);
        _popupFrom[i] = at;
        _popupAge[i] = -popDelay;
        text.transform.position = at + new Vector3(0f, PopupStart, 0f);
        text.color = Color.clear;
        text.outlineColor = Color.clear;
        text.gameObject.SetActive(true);
    }

    private void Beam(bool isRow, GamePiece piece)
    {
        var i = _nextBeam;
        _nextBeam = (_nextBeam + 1) % BeamCount;
        var beam = _beams[i];
        var from = isRow ? CellPosition(0, piece.Y) : CellPosition(piece.X, 0);
        var to = isRow ? CellPosition(_grid.xDim - 1, piece.Y) : CellPosition(piece.X, _grid.yDim - 1);
        Stretch(beam, from, to, BeamThickness);
        beam.color = Color.clear;
        _beamAge[i] = -popDelay;
        beam.gameObject.SetActive(true);
    }

    private void UpdateBursts(float dt)
    {
        var size = SparkSize / SpriteSize(sparkSprite);
        for (var i = 0; i < SparkCount; i++)
        {
            ref var s = ref _sparks[i];
            // The age is tested after the call because Advance takes it by reference, and the test
            // must see the value the call leaves.
            if (!Advance(s.renderer.gameObject, ref s.age, dt, SparkSeconds, out var t) || s.age < 0f)
            {
                continue;
            }
            s.velocity.Y -= SparkGravity * dt;
            var tr = s.renderer.transform;
            tr.position += s.velocity * dt;
            // Shrinks to 0.4 of full size by t = 1; at t = 0.5 the scale is 0.7 of full and the
            // alpha below 0.75 of full.
            var k = size * (1f - (0.6f * t));
            tr.localScale = new Vector3(k, k, 1f);
            // Worked out from the stored colour, not the renderer's current one, so the fade does
            // not compound from frame to frame.
            s.renderer.color = s.colour.WithAlpha(s.colour.a * (1f - (t * t)));
        }
        for (var i = 0; i < PopupCount; i++)
        {
            var text = _popups[i];
            if (!Advance(text.gameObject, ref _popupAge[i], dt, PopupSeconds, out var t) || _popupAge[i] < 0f)
            {
                continue;
            }
            // Rises fast, then slows; fades over its second half.
            var rest = (1f - t) * (1f - t);
            // Squaring rest again makes the climb follow 1 - (1 - t)^4: at t = 0.5 the height is
            // 0.23 + 0.17 * 0.9375, about 0.39 of a final 0.40.
            var rise = PopupStart + (PopupRise * (1f - (rest * rest)));
            text.transform.position = _popupFrom[i] + new Vector3(0f, rise, 0f);
            var alpha = t < 0.5f ? 1f : 1f - ((t - 0.5f) / 0.5f);
            text.color = popupColor.WithAlpha(popupColor.a * alpha);
            text.outlineColor = popupOutline.WithAlpha(popupOutline.a * alpha);
        }
        for (var i = 0; i < BeamCount; i++)
        {
            var beam = _beams[i];
            if (!Advance(beam.gameObject, ref _beamAge[i], dt, BeamSeconds, out var t) || _beamAge[i] < 0f)
            {
                continue;
            }
            beam.color = beamColor.WithAlpha(beamColor.a * (1f - t));
        }
    }

    // The effects stream: a spark that drew from the play stream would change the tiles that fall.
    private static float Random01() => GameRandom.Effects.NextUInt() / (float)uint.MaxValue;

    private string ScoreLabel(int score)
    {
        // The unsigned comparison turns away negative scores as well as those above 1000; their
        // labels are made anew on each call.
        if ((uint)score >= (uint)_scoreLabels.Length)
        {
            return "+" + score.ToString(CultureInfo.InvariantCulture);
        }
        return _scoreLabels[score] ??= "+" + score.ToString(CultureInfo.InvariantCulture);
    }

    private struct Spark
    {
        public SpriteRenderer renderer;
        public Vector3 velocity;
        public float age;
        public Color colour;
    }
}
