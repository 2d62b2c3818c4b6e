using System.Globalization;

namespace Match3;

/// <summary>Decimal texts of the tile numbers, made once so that new tiles build no strings.</summary>
internal static class NumberText
{
    private static readonly string[] s_small = Build();

    public static string Of(int n) => (uint)n < (uint)s_small.Length ? s_small[n] : n.ToString(CultureInfo.InvariantCulture);

    private static string[] Build()
    {
        var texts = new string[101];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
