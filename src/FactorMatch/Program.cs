/*
 * Supplies an entry point that ignores its arguments and exits at once with 0, success.
 */
namespace Match3;

internal static class Program
{
    private static int Main() => 0;
}
