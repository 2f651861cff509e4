using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Treadstorm.Desktop.Art;
using Treadstorm.Desktop.Drawing;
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
    public void The_windows_exe_icon_is_the_one_the_game_paints_now()
    {
        string path = Path.Combine(FrontEnd.TempDir("icon-ico"), "treadstorm.ico");
        var r = FrontEnd.Run(["--write-icon", path]);
        Assert.True(r.ExitCode == 0, r.Stderr);
        // The exe carries the committed copy: when the emblem changes, write it again with this command.
        Assert.True(File.ReadAllBytes(FindUp(Path.Combine("packaging", "windows", "treadstorm.ico"))).AsSpan().SequenceEqual(File.ReadAllBytes(path)),
            "packaging/windows/treadstorm.ico is not the emblem the game paints; run the game with --write-icon packaging/windows/treadstorm.ico");
        var png = File.ReadAllBytes(path).AsSpan(22).ToArray();
        Assert.Equal(GameIcon.EncodePng(GameIcon.Paint(), GameIcon.Size, GameIcon.Size), png);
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

    [Fact]
    public void The_font_beside_the_game_is_used_before_any_system_font_and_carries_its_licence()
    {
        string fonts = Path.Combine(AppContext.BaseDirectory, "fonts");
        Assert.Equal(Path.Combine(fonts, "DejaVuSans-Bold.ttf"), FontSet.FindFile(FontSet.BoldCandidates, "DejaVuSans-Bold.ttf"));
        Assert.Equal(Path.Combine(fonts, "DejaVuSans.ttf"), FontSet.FindFile(FontSet.RegularCandidates, "DejaVuSans.ttf"));
        Assert.Contains("Bitstream Vera", File.ReadAllText(Path.Combine(fonts, "LICENSE-DejaVu.txt")));
    }

    // The shipped raylib libraries set the oldest system a release runs on. Reading them must find
    // what they need, and a README that states less must stop the release.
    [Theory]
    [InlineData("linux-x64", "glibc 2.35", "- **Linux** x64 with glibc 2.35 or later", 0)]
    [InlineData("linux-x64", "glibc 2.35", "- **Linux** x64 with glibc 2.31 or later", 1)]
    [InlineData("osx-arm64", "macOS 15.0", "- **macOS** 15 (Sequoia) or later", 0)]
    [InlineData("osx-x64", "macOS 15.0", "- **macOS** 14 or later", 1)]
    [InlineData("osx-x64", "macOS 15.0", "no minimum stated at all", 1)]
    public void A_release_fails_when_its_libraries_need_more_than_the_readme_states(string rid, string needs, string readme, int exit)
    {
        string script = FindUp(Path.Combine("scripts", "native-minimums.py"));
        string libs = Path.Combine(AppContext.BaseDirectory, "runtimes", rid);
        string readmePath = Path.Combine(FrontEnd.TempDir("minimums"), "README.md");
        File.WriteAllText(readmePath, readme + "\n");

        var psi = new System.Diagnostics.ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { script, libs, "--check", readmePath }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        string stdout = p.StandardOutput.ReadToEnd(), stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();

        Assert.StartsWith(needs + " (libraylib.", stdout);
        Assert.True(p.ExitCode == exit, $"exit {p.ExitCode}\n{stdout}\n{stderr}");
        if (exit != 0) Assert.Contains($"needs {needs}", stderr);
    }

    // Started from Explorer, a windowed Windows build shows what it would have printed in a box:
    // the answer to --help or --version, or the refusal, but not the remarks of a run that ended well.
    [Theory]
    [InlineData("Treadstorm 0.5.0\n", "", 0, "Treadstorm 0.5.0")]
    [InlineData("", "05:00 no audio device; the game runs silent\n", 0, null)]
    [InlineData("", "Treadstorm cannot open a window: no OpenGL.\n", 3, "Treadstorm cannot open a window: no OpenGL.")]
    [InlineData("usage\n", "Treadstorm: unknown option\n", 2, "Treadstorm: unknown option\nusage")]
    public void A_windowed_build_without_a_console_shows_answers_and_refusals(string output, string errors, int exit, string? shown)
    {
        Assert.Equal(shown, WindowsConsole.BoxText(output, errors, exit));
    }

    [Fact]
    public void A_long_refusal_is_cut_to_its_last_lines()
    {
        string errors = string.Join('\n', Enumerable.Range(1, 100).Select(i => $"problem {i}"));
        var text = WindowsConsole.BoxText("", errors, 1)!.Split('\n');
        Assert.Equal("...", text[0]);
        Assert.Equal("problem 100", text[^1]);
        Assert.True(text.Length <= 41, $"{text.Length} lines");
    }

    // Above the build output, or, when TS_ARTIFACTS puts that outside the checkout, above this file.
    internal static string FindUp(string name, [CallerFilePath] string source = "")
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
