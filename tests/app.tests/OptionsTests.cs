/*
 * Checks the reading of the command line at two levels. Parse is called directly for the values it
 * yields, where a refusal is a null result with a message; Program.Run goes through Start, where a
 * refusal is exit code 2 with the message and the usage on the error stream. The expected texts
 * are matched as ordinal substrings, so rewording a message or the usage means changing the cases
 * here too.
 */
namespace Hoverhawk.App.Tests;

public class OptionsTests
{
    [Theory]
    [InlineData(new[] { "--data-dir", "" }, false)]
    [InlineData(new[] { "--data-dir", "   " }, false)]
    [InlineData(new[] { "--data-dir" }, false)]
    [InlineData(new[] { "--data-dir", "/tmp/hoverhawk-options" }, true)]
    public void AnEmptyDataFolderIsRefusedRatherThanWritingInTheCurrentFolder(string[] args, bool accepted)
    {
        // Parse reports through two channels: the options are null exactly when the line is
        // refused, and the message then has to name the option.
        var o = AppOptions.Parse(args, out var error);
        Assert.Equal(accepted, o != null);
        if (!accepted) Assert.Contains("--data-dir", error, StringComparison.Ordinal);
        else Assert.Equal(args[1], o!.DataFolder);
    }

    /// <summary>Runs the game's entry point as the shell does, with its two streams caught.</summary>
    static (int code, string output, string error) Start(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // Run returns its exit code and writes to the given writers, so a test can read all three
        // without starting a process.
        int code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    public void HelpListsEveryOptionAndStartsNothing(string help)
    {
        // Even beside an option that would open the window: the help is all that happens.
        var (code, output, error) = Start("--screenshot", "/proc/no-such-place/shot.png", help);
        // The screenshot path cannot be written, so a run that went on to take the picture would
        // not end with 0.
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Contains("Usage:", output, StringComparison.Ordinal);
        // The value placeholders are part of the match: the help must show how each option is
        // written, not just its name.
        foreach (var option in new[] { "--scene <NAME>", "--size <WxH>", "--fullscreen", "--windowed", "--headless <SECONDS>",
                     "--screenshot <PATH>", "--after <SECONDS>", "--check-image <PATH>", "--data-dir <FOLDER>", "--version" })
            Assert.Contains(option, output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The sizes sit one step outside the limits, 63 below 64 and 16385 above 16384. 1e400 is too
    /// large for a double, so it must be refused like Infinity. The bare options lack their value,
    /// and the last case is a word that belongs to no option.
    /// </summary>
    [Theory]
    [InlineData("--size 63x720", "--size needs WIDTHxHEIGHT (64 to 16384 each), not '63x720'")]
    [InlineData("--size 1280x16385", "--size needs WIDTHxHEIGHT (64 to 16384 each), not '1280x16385'")]
    [InlineData("--size 1280", "not '1280'")]
    [InlineData("--size 1280x720x2", "not '1280x720x2'")]
    [InlineData("--size wide", "not 'wide'")]
    [InlineData("--headless -1", "--headless needs a number of seconds (0 or more), not '-1'")]
    [InlineData("--headless NaN", "not 'NaN'")]
    [InlineData("--headless Infinity", "not 'Infinity'")]
    [InlineData("--after 1e400", "--after needs a number of seconds (0 or more), not '1e400'")]
    [InlineData("--after soon", "not 'soon'")]
    [InlineData("--scene", "--scene")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--fullscreen --windowed", "--fullscreen and --windowed cannot be given together")]
    [InlineData("--sceen l1", "'--sceen'")]
    [InlineData("l1", "'l1'")]
    public void ABadCommandLineIsNamedWithTheUsageAndEndsWithExitCodeTwo(string line, string told)
    {
        // Splitting at spaces means a case here cannot hold an argument with a space in it, and an
        // empty one would be invisible in the text; the empty folder therefore has its own test
        // below.
        var (code, output, error) = Start(line.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(told, error, StringComparison.Ordinal);
        Assert.Contains("Usage:", error, StringComparison.Ordinal);
    }

    [Fact]
    public void AnEmptyDataFolderOnTheCommandLineEndsWithTheUsage()
    {
        // With zero headless seconds, a folder accepted by mistake would show up as a wrong exit
        // code instead of opening a window.
        var (code, _, error) = Start("--data-dir", "", "--headless", "0");
        Assert.Equal(2, code);
        Assert.Contains("--data-dir needs a folder, not an empty name", error, StringComparison.Ordinal);
        Assert.Contains("Usage:", error, StringComparison.Ordinal);
    }

    [Fact]
    public void GoodOptionsAreReadAndTheLastOfARepeatedOneCounts()
    {
        // The capital X in the size is deliberate input: both cases of the letter separate width
        // from height. One option is repeated side by side and the other with options between.
        var o = AppOptions.Parse(new[] { "--scene", "l1", "--size", "800X600", "--windowed", "--headless", "0", "--screenshot", "a.png",
            "--after", "0.5", "--data-dir", "one", "--data-dir", "two", "--scene", "l3" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("l3", o.Scene);
        Assert.Equal((800, 600, true), (o.Width, o.Height, o.SizeGiven));
        // FullScreen is false by default too; only ScreenModeGiven tells an explicit --windowed
        // from no choice at all.
        Assert.Equal((false, true), (o.FullScreen, o.ScreenModeGiven));
        // Zero seconds is a real value, distinct from the null that stands for no headless run
        // below.
        Assert.Equal(0, o.HeadlessSeconds);
        Assert.Equal(("a.png", 0.5), (o.ScreenshotPath, o.ScreenshotAfter));
        Assert.Equal("two", o.DataFolder);

        var plain = AppOptions.Parse(Array.Empty<string>(), out error);
        Assert.Null(error);
        Assert.NotNull(plain);
        Assert.Equal(("MainMenu", 1280, 720, false, false), (plain.Scene, plain.Width, plain.Height, plain.SizeGiven, plain.ScreenModeGiven));
        Assert.Equal((null, 2.0, null, null), (plain.HeadlessSeconds, plain.ScreenshotAfter, plain.ScreenshotPath, plain.DataFolder));
        Assert.True(AppOptions.Parse(new[] { "--fullscreen" }, out _)!.FullScreen);
    }
}
