/*
 * Checks how the desktop program's command line is parsed into options. Each test hands an
 * argument array to Parse and reads the resulting object, or expects a DesktopOptionsException for
 * input that is malformed, out of range or unknown. No window or file is needed, since paths are
 * only stored as text.
 */
using Engine.RaylibBackend;

namespace Engine.Tests.Desktop;

public class DesktopOptionsTests
{
    [Fact]
    public void Defaults_are_an_endless_run_at_the_wide_screen()
    {
        var o = DesktopOptions.Parse([]);
        Assert.Null(o.Frames);
        Assert.Empty(o.Screenshots);
        Assert.Equal((1024, 596), (o.ScreenWidth, o.ScreenHeight));
        Assert.Null(o.InputFile);
        Assert.Null(o.FixedDeltaTime);
        Assert.Null(o.Seed);
    }

    [Fact]
    public void A_scripted_smoke_run()
    {
        // Mixes the two accepted spellings, a value as the next argument and a value after an
        // equals sign. Screenshots add up in the order given, and the plain form is stored with
        // frame 0.
        var o = DesktopOptions.Parse(["--frames", "300", "--screenshot", "artifacts/ci-boot.png", "--screenshot-at=30:a/b.png",
            "--screenshot-at", "300:c.png", "--screen", "854x572", "--input=run.txt", "--fixed-dt", "0.016666", "--seed", "-7"]);
        Assert.Equal(300, o.Frames);
        Assert.Equal([new ScreenshotRequest(0, "artifacts/ci-boot.png"), new ScreenshotRequest(30, "a/b.png"), new ScreenshotRequest(300, "c.png")], o.Screenshots);
        Assert.Equal((854, 572), (o.ScreenWidth, o.ScreenHeight));
        Assert.Equal("run.txt", o.InputFile);
        Assert.Equal(0.016666, o.FixedDeltaTime);
        Assert.Equal(-7, o.Seed);
    }

    [Fact]
    public void Help_is_recognised() => Assert.True(DesktopOptions.Parse(["--help"]).ShowHelp);

    /// <summary>
    /// Covers missing values, wrong formats and limits. Frame 0 is refused in the timed form, and
    /// the last row fails because frame 11 lies beyond a run of 10, while a shot on the last frame
    /// is accepted above.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--screen", "1024")]
    [InlineData("--screen", "1024x")]
    [InlineData("--screen", "10x10")]
    [InlineData("--screen", "99999x600")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "-0.1")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--fixed-dt", "2")]
    [InlineData("--screenshot-at", "shot.png")]
    [InlineData("--screenshot-at", "0:shot.png")]
    [InlineData("--screenshot-at", "5:")]
    [InlineData("--screenshot", "")]
    [InlineData("--seed", "1.5")]
    [InlineData("--fullscreen")]
    [InlineData("extra")]
    [InlineData("--frames", "10", "--screenshot-at", "11:late.png")]
    public void Bad_command_lines_are_refused(params string[] args) =>
        Assert.Throws<DesktopOptionsException>(() => DesktopOptions.Parse(args));
}
