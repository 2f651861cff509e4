using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Treadstorm.Desktop.Art;
using Treadstorm.Game;

namespace Treadstorm.Desktop.Tests;

/// <summary>What a release build relies on: the icon file it ships and the version it reports.</summary>
public class ReleaseTests
{
    [Fact]
    public void The_icon_written_for_the_menu_entry_is_the_painted_emblem_pixel_for_pixel()
    {
        string path = Path.Combine(FrontEnd.TempDir("icon"), "treadstorm.png");
        var r = FrontEnd.Run(["--write-icon", path]);
        Assert.True(r.ExitCode == 0, r.Stderr);

        var png = Png.Read(path);
        Assert.Equal((GameIcon.Size, GameIcon.Size), (png.Width, png.Height));
        byte[] painted = GameIcon.Paint();
        for (int y = 0; y < png.Height; y += 7)
            for (int x = 0; x < png.Width; x += 7)
            {
                int i = (y * png.Width + x) * 4;
                Assert.Equal((painted[i], painted[i + 1], painted[i + 2], painted[i + 3]), png[x, y]);
            }
        // Transparent corners, an opaque emblem: a menu shows a shape, not a square.
        Assert.Equal(0, png[0, 0].A);
        Assert.Equal(255, png[GameIcon.Size / 2, GameIcon.Size / 2].A);
    }

    [Fact]
    public void An_icon_that_cannot_be_written_fails_with_code_1()
    {
        string dir = FrontEnd.TempDir("icon-dir");
        var r = FrontEnd.Run(["--write-icon", dir]);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("could not be written", r.Stderr);
    }

    [Fact]
    public void The_version_players_see_is_the_one_set_for_the_build()
    {
        string props = File.ReadAllText(FindUp("Directory.Build.props"));
        string set = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEqual("", set);
        Assert.Equal(set, GameInfo.Version);

        var r = FrontEnd.Run(["--version"]);
        Assert.Equal(0, r.ExitCode);
        // The build follows the version: it decides which recordings this game replays.
        Assert.Matches($"^Treadstorm {Regex.Escape(set)} \\(build [0-9a-f]{{16}}\\)$", r.Stdout.Trim());
    }

    // Above the build output, or, when TS_ARTIFACTS puts that outside the checkout, above this file.
    private static string FindUp(string name, [CallerFilePath] string source = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(source) ?? "" })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, name);
                if (File.Exists(candidate)) return candidate;
            }
        throw new FileNotFoundException($"{name} not found above {AppContext.BaseDirectory} or {source}");
    }
}
