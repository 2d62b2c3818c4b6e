using System.Globalization;

namespace Match3;

/// <summary>
/// Texts of whole numbers, each made once: tiles show 0 to 100, and the HUD counts scores up
/// through every value on the way, which would otherwise make a string a frame.
/// </summary>
internal static class NumberText
{
    // Scores a level reaches stay well below this; beyond it a number is made each time it is asked for.
    private const int Kept = 10_000;

    // Filled as numbers are asked for; hosts on other threads may race to fill one slot, which only makes a string twice.
    private static readonly string?[] s_texts = new string?[Kept];

    // The tile numbers are there before any board asks.
    static NumberText() => Prepare(100);

    public static string Of(int n) => (uint)n < Kept ? s_texts[n] ??= Make(n) : Make(n);

    /// <summary>Makes the texts of 0 to <paramref name="upTo"/> now, while a level loads, instead of during play.</summary>
    public static void Prepare(int upTo)
    {
        for (var n = 0; n <= upTo && n < Kept; n++)
        {
            Of(n);
        }
    }

    private static string Make(int n) => n.ToString(CultureInfo.InvariantCulture);
}
