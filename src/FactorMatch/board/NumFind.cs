using Engine;

namespace Match3;

/// <summary>A developer check of the shared-factor idea on a small table; nothing in the game calls it.</summary>
public class NumFind : Component
{
    /// <summary>Every key of <paramref name="groups"/>, in key order, whose list holds both numbers.</summary>
    public static List<int> CheckSameDivisor(int num1, int num2, Dictionary<int, List<int>> groups)
    {
        var result = new List<int>();
        foreach (var (factor, members) in groups)
        {
            if (members.Contains(num1) && members.Contains(num2))
            {
                result.Add(factor);
            }
        }
        return result;
    }

    /// <summary>Logs the shared factors of 12 and 20 in the small table.</summary>
    public static void Main()
    {
        var groups = BuildSmallTable();
        var result = CheckSameDivisor(12, 20, groups);
        if (result.Count > 0)
        {
            Debug.Log(string.Format("{0}和{1}有相同的因数: {2}", 12, 20, string.Join(", ", result)));
        }
        else
        {
            Debug.Log(string.Format("{0}和{1}没有相同的因数", 12, 20));
        }
    }

    /// <summary>Factors 3 to 10 with their multiples up to 50, from twice the factor (8 and 10 from the factor itself).</summary>
    internal static Dictionary<int, List<int>> BuildSmallTable()
    {
        var table = new Dictionary<int, List<int>>();
        for (var factor = 3; factor <= 10; factor++)
        {
            var members = new List<int>();
            for (var m = factor is 8 or 10 ? factor : 2 * factor; m <= 50; m += factor)
            {
                members.Add(m);
            }
            table.Add(factor, members);
        }
        return table;
    }
}
