using Engine;

namespace Match3;

/// <summary>
/// Makes a piece a number tile: a number shown as text over a coloured sprite. The number decides
/// matches; the colour is decoration.
/// </summary>
public class ColorPiece : Component
{
    public ColorSprite[] colorSprites = [];

    private ColorType _color;
    private SpriteRenderer? _sprite;

    public TextMesh? _text;

    private readonly Dictionary<ColorType, Sprite?> _colorSpriteDict = [];
    private readonly List<int> _numList = [];

    /// <summary>The tile's number.</summary>
    public int _textNum;

    /// <summary>A smaller factor table, kept beside the board's; nothing reads it.</summary>
    public readonly Dictionary<int, List<int>> groups = NumFind.BuildSmallTable();

    /// <summary>The numbers a tile can show; 44 stands twice.</summary>
    public readonly List<int> nums =
    [
        10, 14, 15, 16, 18, 20, 21, 24, 25, 28, 30, 32, 35, 36, 39, 40, 44, 42, 44, 45,
        48, 49, 50, 52, 55, 60, 64, 65, 66, 70, 72, 75, 77, 80, 81, 88, 90, 92, 99, 100,
    ];

    public ColorType Color
    {
        get => _color;
        set => SetColor(value);
    }

    public int NumColors => colorSprites.Length;

    public int NumNum => nums.Count;

    /// <summary>Records the colour and shows its sprite; a colour without a sprite keeps the current one.</summary>
    public void SetColor(ColorType newColor)
    {
        _color = newColor;
        if (_colorSpriteDict.TryGetValue(newColor, out var sprite) && _sprite != null)
        {
            _sprite.sprite = sprite;
        }
    }

    /// <summary>Shows <c>nums[newNum]</c>: <paramref name="newNum"/> is an index into <see cref="nums"/>.</summary>
    public void SetNum(int newNum)
    {
        _textNum = nums[newNum];
        if (_text != null)
        {
            _text.text = NumberText.Of(_textNum);
        }
    }

    protected override void Awake()
    {
        _sprite = transform.Find("piece")?.gameObject.GetComponent<SpriteRenderer>();
        _text = transform.Find("text")?.gameObject.GetComponent<TextMesh>();
        foreach (var entry in colorSprites)
        {
            _colorSpriteDict.TryAdd(entry.color, entry.sprite);
        }
    }
}
