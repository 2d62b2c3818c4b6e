namespace Engine.Tests.Platform;

public sealed class WindowFitTests
{
    [Theory]
    [InlineData(540, 960, 1080, 540, 960)] // 960 is under 972, 90 % of 1080: as asked
    [InlineData(540, 960, 1050, 532, 945)] // a 1080 screen less a 30 px panel: 945 high, portrait kept
    [InlineData(540, 960, 768, 389, 691)] // a laptop's 768 lines
    [InlineData(540, 960, 0, 540, 960)] // no monitor known: as asked
    [InlineData(540, 960, -1, 540, 960)]
    public void The_first_window_takes_at_most_ninety_percent_of_the_height_and_keeps_its_aspect(int width, int height, int available, int fitWidth, int fitHeight)
        => Assert.Equal((fitWidth, fitHeight), WindowFit.Fit(width, height, available));
}
