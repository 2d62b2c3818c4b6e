/*
 * Checks when a remembered window placement is kept and when it is replaced, against a fixed pair
 * of screens. Resolve gets the placement, the default size 480x900 and the screens, and gives a
 * reason through its out parameter when it could not keep what was asked.
 */
namespace Engine.Tests.Hosting;

public sealed class WindowPlacementTests
{
    // A 1920x1080 screen with a 1080x1920 portrait one to its right.
    private static readonly (int, int, int, int)[] s_screens = [(0, 0, 1920, 1080), (1920, -400, 1080, 1920)];

    /// <summary>
    /// Centring a 540x960 window on the first screen gives x = (1920 - 540) / 2 = 690 and y = (1080
    /// - 960) / 2 = 60; the default size gives 720 and 90. Size and position are judged apart: a
    /// bad position keeps the size, and a bad size keeps the position 100,50.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 540, 960, "100,50 540x960", false, "on the first screen")]
    [InlineData(2000, 0, 900, 1600, "2000,0 900x1600", false, "on the portrait screen, taller than the first")]
    [InlineData(1800, 100, 540, 960, "1800,100 540x960", false, "mostly off the edge, its title strip still grabbable")]
    [InlineData(5000, 100, 540, 960, "690,60 540x960", true, "on a screen since unplugged: centred on the first")]
    [InlineData(100, -30, 540, 960, "690,60 540x960", true, "title strip above every screen")]
    [InlineData(100, 50, 90, 960, "100,50 480x900", true, "narrower than the game allows: the default size")]
    [InlineData(100, 50, 1200, 2500, "100,50 480x900", true, "larger than every screen")]
    [InlineData(int.MaxValue, int.MinValue, int.MaxValue, int.MaxValue, "720,90 480x900", true, "hand-edited extremes")]
    public void A_remembered_placement_stands_where_it_fits_the_screens_and_falls_back_to_the_default_fit_where_not(
        int x, int y, int width, int height, string expected, bool problem, string reason)
    {
        var placed = WindowPlacement.Resolve(new WindowPlacement(x, y, width, height, true), 480, 900, s_screens, out var why);

        Assert.True(expected == $"{placed.x},{placed.y} {placed.width}x{placed.height}", $"{reason}: {placed}");
        Assert.True(problem == (why != null), $"{reason}: {why}");
        // Fullscreen goes in as true and must survive even where position and size are replaced.
        Assert.True(placed.fullscreen, reason);
    }
}
