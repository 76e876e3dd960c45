namespace Tempered.Desktop.Tests;

/// <summary>Reading the plain raylib program's frame times into the bench's yardstick passes.</summary>
public sealed class BareWindowChildTests
{
    [Fact]
    public void Both_passes_are_read_with_every_frame()
    {
        var (clear, cubes, error) = BareWindowChild.Parse("first frame drawn 160 ms after start\nclear 0.5 0.7 0.6\ncubes 1.0 1.4 1.2 1.1\npeak memory 120.0 MiB\n", 4);
        Assert.Null(error);
        Assert.Equal(3, clear.frame.count);
        Assert.Equal(4, cubes.frame.count);
        Assert.Equal(0.6, clear.frame.TimePercentile(50), 2);
        Assert.Equal(1.4, cubes.frame.TimePercentile(100), 2);
        Assert.Equal(Tempered.Bare.BareWindow.CubeCount, cubes.drawCalls);
    }

    [Theory]
    [InlineData("")]
    [InlineData("clear 0.5 0.6\n")]            // the cubes never came
    [InlineData("clear\ncubes\n")]             // no numbers
    [InlineData("clear x y\ncubes 1,2 -3\n")]  // none of them a time
    public void Output_without_both_passes_is_an_error_not_a_yardstick(string output)
    {
        var (clear, cubes, error) = BareWindowChild.Parse(output, 600);
        Assert.NotNull(error);
        Assert.Null(clear);
        Assert.Null(cubes);
    }
}
