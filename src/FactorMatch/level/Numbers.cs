using System.Globalization;

namespace Match3;

/// <summary>Whole numbers as labels show them: plain decimal digits whatever the machine's culture.</summary>
internal static class Numbers
{
    public static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
