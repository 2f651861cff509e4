/*
 * Checks how launch arguments are read, mostly by calling the parser directly, and once by running
 * the game to see its exit codes and printed text. Case arguments are written as one string and
 * split on spaces; accepted options are turned back into a short text, so one string comparison
 * covers the options it describes.
 */
namespace Treadstorm.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The second string follows the order of Describe, not of the arguments: "--screenshot
    /// shots/a.png --frames 2" is expected as "frames=2 shot=shots/a.png". Values may follow a
    /// space or an equals sign.
    /// </summary>
    public static TheoryData<string, string> Accepted => new()
    {
        { "", "" },
        { "--headless --frames 300 --seed -7 --summary", "headless frames=300 seed=-7 summary" },
        { "--frames=5 --seed=42", "frames=5 seed=42" },
        { "--data-dir /tmp/x --offline --autoplay --quick-start", "data=/tmp/x offline autoplay quick" },
        { "--screenshot shots/a.png --frames 2", "frames=2 shot=shots/a.png" },
        { "--test-scene --frames 3", "frames=3 test" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Reads_what_it_is_given(string args, string expected)
    {
        var r = CommandLine.Parse(Split(args));
        Assert.True(r.Ok, r.Error);
        Assert.Equal(expected, Describe(r.Options!));
    }

    /// <summary>
    /// Each reason is only a part of the message. 99999999999 is a whole number but does not fit an
    /// int, so it gets the same refusal as text. An option is not taken as the value of the one
    /// before it, and --help does not hide a bad argument after it.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -3", "at least 1")]
    [InlineData("--frames 1.5", "whole number")]
    [InlineData("--frames 99999999999", "whole number")]
    [InlineData("--seed abc", "whole number")]
    [InlineData("--seed", "needs a value")]
    [InlineData("--data-dir", "needs a value")]
    [InlineData("--data-dir=", "needs a value")]
    [InlineData("--screenshot --frames 3", "needs a value")]
    [InlineData("--screenshot out/", "file name")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--test-scene --autoplay", "do not apply")]
    [InlineData("--summary=yes", "takes no value")]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("play", "unknown option 'play'")]
    [InlineData("--help --frames nonsense", "whole number")]
    [InlineData("--services file:///etc/passwd", "http or https")]
    [InlineData("--player-name Ann", "needs --services")]
    [InlineData("--replay a.rec --services http://localhost:5080", "--services cannot be given")]
    public void Refuses_bad_arguments_with_a_reason(string args, string reason)
    {
        var r = CommandLine.Parse(Split(args));
        Assert.False(r.Ok);
        Assert.Contains(reason, r.Error);
    }

    [Fact]
    public void Bad_arguments_exit_with_code_2_and_usage_help_with_0()
    {
        // A refusal must reach stderr with both the usage and the reason, while requested help
        // goes to stdout.
        var bad = FrontEnd.Run(["--frames", "zero"]);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("Usage: Treadstorm", bad.Stderr);
        Assert.Contains("--frames wants a whole number", bad.Stderr);

        var help = FrontEnd.Run(["--help"]);
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--headless", "--frames", "--seed", "--data-dir", "--offline", "--screenshot", "--summary", "--autoplay", "--quick-start" })
            Assert.Contains(option, help.Stdout);
        // The parser accepts --test-scene, but the help must not mention it.
        Assert.DoesNotContain("--test-scene", help.Stdout);
    }

    /// <summary>
    /// There is no quoting, so a case cannot hold a value with a space in it; an empty string gives
    /// no arguments at all.
    /// </summary>
    private static string[] Split(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Options at their defaults are left out, and seed 1 counts as the default, so "--seed 1"
    /// reads the same as no seed. An option without a line here goes unnoticed by the accepted
    /// cases, so a new one needs its own.
    /// </summary>
    private static string Describe(LaunchOptions o)
    {
        var parts = new List<string>();
        if (o.Headless) parts.Add("headless");
        if (o.Frames is int f) parts.Add($"frames={f}");
        if (o.Seed != 1) parts.Add($"seed={o.Seed}");
        if (o.Summary) parts.Add("summary");
        if (o.DataDir is not null) parts.Add($"data={o.DataDir}");
        if (o.Offline) parts.Add("offline");
        if (o.Autoplay) parts.Add("autoplay");
        if (o.QuickStart) parts.Add("quick");
        if (o.Screenshot is not null) parts.Add($"shot={o.Screenshot}");
        if (o.TestScene) parts.Add("test");
        return string.Join(' ', parts);
    }
}
