using System.Numerics;
using Engine;

namespace Match3;

/// <summary>
/// The factor lens: a small pill with a factor (or a list of factors) on it, shown for a moment over
/// the board and faded out. Its look lives in its template (children "left", "mid" and "right" make
/// the pill, "text" the label); a caller only says what to show, where, and for how long.
/// </summary>
public class FactorBadge : Component
{
    /// <summary>Colour of the pill for a matched line, and for the factors of a refused swap.</summary>
    public Color matchColor = new(1f, 0.69f, 0.13f);

    public Color refusedColor = new(0.45f, 0.42f, 0.62f);

    /// <summary>Height of the pill in world units; its ends are half circles of this diameter.</summary>
    public float height = 0.34f;

    /// <summary>Seconds of the pop at the start and of the fade at the end.</summary>
    public float popSeconds = 0.08f;

    public float fadeSeconds = 0.2f;

    private SpriteRenderer? _left;
    private SpriteRenderer? _mid;
    private SpriteRenderer? _right;
    private TextMesh? _text;
    private Color _pill;
    private Color _ink;
    private Color _outline;
    private float _age;
    private float _seconds;
    private float _width;

    public bool IsShowing => gameObject.activeSelf;

    /// <summary>The pill's full width and height in world units, as shown once it has popped.</summary>
    public Vector2 Size => new(_width + height, height);

    /// <summary>Shows <paramref name="label"/> at <paramref name="at"/> for <paramref name="seconds"/>, then hides itself.</summary>
    public void Show(string label, Vector3 at, float seconds, bool refused = false)
    {
        transform.position = at;
        Begin(label, seconds, refused);
    }

    public void Hide() => gameObject.SetActive(false);

    /// <summary>Shifts the pill inward, whole, until it lies between <paramref name="min"/> and <paramref name="max"/> (world corners).</summary>
    public void KeepInside(Vector2 min, Vector2 max)
    {
        var half = new Vector2((_width + height) / 2f, height / 2f);
        var p = transform.position;
        var x = max.X - min.X < 2f * half.X ? (min.X + max.X) / 2f : Math.Clamp(p.X, min.X + half.X, max.X - half.X);
        var y = max.Y - min.Y < 2f * half.Y ? (min.Y + max.Y) / 2f : Math.Clamp(p.Y, min.Y + half.Y, max.Y - half.Y);
        transform.position = new Vector3(x, y, p.Z);
    }

    protected override void Awake()
    {
        _left = transform.Find("left")?.gameObject.GetComponent<SpriteRenderer>();
        _mid = transform.Find("mid")?.gameObject.GetComponent<SpriteRenderer>();
        _right = transform.Find("right")?.gameObject.GetComponent<SpriteRenderer>();
        _text = transform.Find("text")?.gameObject.GetComponent<TextMesh>();
        _ink = _text?.color ?? Color.white;
        _outline = _text?.outlineColor ?? Color.clear;
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (_age >= _seconds)
        {
            Hide();
            return;
        }
        var pop = popSeconds > 0f ? Math.Clamp(_age / popSeconds, 0f, 1f) : 1f;
        // A slight overshoot makes the pill land rather than appear. Only the pill grows: the label
        // keeps one size, so its glyphs are never laid out at a new size mid-animation.
        LayOut(pop < 1f ? 0.6f + (0.55f * pop) : 1f);
        var left = _seconds - _age;
        Apply(fadeSeconds > 0f ? Math.Clamp(left / fadeSeconds, 0f, 1f) : 1f);
    }

    private void Begin(string label, float seconds, bool refused)
    {
        _seconds = seconds;
        _age = 0f;
        _pill = refused ? refusedColor : matchColor;
        gameObject.SetActive(true);
        _width = 0f;
        if (_text != null)
        {
            _text.text = label;
            // The label's own layout width, from the font file: the pill fits it on every host.
            _width = TextMetrics.Width(_text.font, label, _text.characterSize);
        }
        LayOut(0.6f);
        Apply(1f);
    }

    // The middle spans the label; the two ends sit on its edges; all at `scale` of their full size.
    private void LayOut(float scale)
    {
        if (_mid != null)
        {
            _mid.transform.localScale = new Vector3(scale * MathF.Max(_width, 0.001f) / SpriteWidth(_mid), scale * height / SpriteHeight(_mid), 1f);
        }
        Place(_left, -scale * _width / 2f, scale);
        Place(_right, scale * _width / 2f, scale);
    }

    private void Place(SpriteRenderer? end, float x, float scale)
    {
        if (end == null)
        {
            return;
        }
        end.transform.localPosition = new Vector3(x, 0f, 0f);
        var k = scale * height / SpriteHeight(end);
        end.transform.localScale = new Vector3(k, k, 1f);
    }

    private void Apply(float alpha)
    {
        SetColor(_left, alpha);
        SetColor(_mid, alpha);
        SetColor(_right, alpha);
        if (_text != null)
        {
            _text.color = _ink.WithAlpha(_ink.a * alpha);
            _text.outlineColor = _outline.WithAlpha(_outline.a * alpha);
        }
    }

    private void SetColor(SpriteRenderer? s, float alpha)
    {
        if (s != null)
        {
            s.color = _pill.WithAlpha(_pill.a * alpha);
        }
    }

    private static float SpriteWidth(SpriteRenderer s) => s.sprite?.worldSize.X is > 0f and var w ? w : 1f;

    private static float SpriteHeight(SpriteRenderer s) => s.sprite?.worldSize.Y is > 0f and var h ? h : 1f;
}
