/*
 * Checks command line parsing: accepted arguments fill an Options value, and anything else gives
 * null with an error text.
 */
namespace Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        var o = Options.Parse(["--frames", "60", "--screenshot", "out/a b.png", "--headless", "--fullscreen"], out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(60, o.Frames);
        Assert.Equal("out/a b.png", o.ScreenshotPath);
        Assert.True(o.Headless);
        Assert.True(o.Fullscreen);
        // An empty command line is valid and equals a default Options, with no error needed.
        Assert.Equal(new Options(), Options.Parse([], out _));
    }

    /// <summary>
    /// A frame count must be a plain whole number of at least 1 that does not overflow. An option
    /// name is not taken as the value of the option before it, so "--screenshot --headless" lacks
    /// its path.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "1e3")]
    [InlineData("--frames", "12x")]
    [InlineData("--frames", "99999999999999999999")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--headless")]
    [InlineData("--window")]
    [InlineData("frames", "5")]
    public void RefusesWhatItDoesNotUnderstand(params string[] args)
    {
        Assert.Null(Options.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
