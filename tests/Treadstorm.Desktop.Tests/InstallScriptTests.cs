using System.Diagnostics;
using System.Text;

namespace Treadstorm.Desktop.Tests;

/// <summary>The Linux folder's install.sh: the menu entry it writes must start the game from a
/// folder whatever its name holds, and what it says about the terminal command must be true.</summary>
public class InstallScriptTests
{
    // Every character the entry format treats specially, and the shell's favourites besides.
    private const string AwkwardName = "my games & \"best\" $HOME 100% `x` back\\slash";

    [Theory]
    [InlineData(false, "is not on your PATH")]
    [InlineData(true, "starts with: treadstorm")]
    public void The_menu_entry_starts_the_game_from_a_folder_with_an_awkward_name(bool binOnPath, string says)
    {
        if (!OperatingSystem.IsLinux()) return;
        string root = FrontEnd.TempDir("install");
        string game = Path.Combine(root, AwkwardName);
        string home = Path.Combine(root, "home");
        Directory.CreateDirectory(game);
        Directory.CreateDirectory(home);
        foreach (var f in new[] { "install.sh", "treadstorm.desktop" })
            File.Copy(ReleaseTests.FindUp(Path.Combine("packaging", "linux", f)), Path.Combine(game, f));
        File.WriteAllBytes(Path.Combine(game, "treadstorm.png"), [0x89, 0x50, 0x4E, 0x47]);
        // A stand-in for the game that leaves a mark, so starting the entry's command proves it.
        string exe = Path.Combine(game, "Treadstorm");
        File.WriteAllText(exe, "#!/bin/sh\necho started > \"$(dirname \"$0\")/started\"\n");
        File.SetUnixFileMode(exe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        string bin = Path.Combine(home, ".local", "bin");
        string path = (binOnPath ? bin + ":" : "") + "/usr/bin:/bin";
        var (exit, output) = Run("sh", [Path.Combine(game, "install.sh")], home, path);
        Assert.True(exit == 0, output);
        Assert.Contains(says, output);

        string entry = Path.Combine(home, ".local", "share", "applications", "treadstorm.desktop");
        var exec = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        var argv = ExecArguments(UnescapeString(exec));
        Assert.Equal([exe], argv);

        File.Delete(Path.Combine(game, "started"));
        Assert.Equal(0, Run(argv[0], [], home, path).Exit);
        Assert.True(File.Exists(Path.Combine(game, "started")), "the entry's command did not start the game");

        // The format's own checker, where the machine has it (Debian: desktop-file-utils).
        if (Which("desktop-file-validate") is { } validate)
        {
            var (vexit, vout) = Run(validate, [entry], home, path);
            Assert.True(vexit == 0 && vout.Trim() == "", vout);
        }
    }

    // A string value's escapes: \s \n \t \r \\.
    private static string UnescapeString(string value)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length) { sb.Append(value[i]); continue; }
            char c = value[++i];
            sb.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', _ => throw new FormatException($"unknown escape \\{c} in {value}") });
        }
        return sb.ToString();
    }

    // Exec's own rules: arguments split on spaces; inside double quotes \" \` \$ \\ stand for the
    // character; %% is a percent sign and any other % a field code, which the entry must not hold.
    private static List<string> ExecArguments(string exec)
    {
        var args = new List<string>();
        var sb = new StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < exec.Length; i++)
        {
            char c = exec[i];
            if (quoted && c == '\\')
            {
                char next = exec[++i];
                Assert.Contains(next, "\"`$\\");
                sb.Append(next);
            }
            else if (c == '"') { quoted = !quoted; any = true; }
            else if (c == '%')
            {
                Assert.True(i + 1 < exec.Length && exec[i + 1] == '%', $"a field code in {exec}");
                sb.Append('%');
                i++;
            }
            else if (c == ' ' && !quoted)
            {
                if (any || sb.Length > 0) args.Add(sb.ToString());
                sb.Clear();
                any = false;
            }
            else
            {
                Assert.True(quoted || "\t\n\"'\\><~|&;$*?#()`".IndexOf(c) < 0, $"'{c}' outside quotes in {exec}");
                sb.Append(c);
            }
        }
        Assert.False(quoted, $"an unclosed quote in {exec}");
        if (any || sb.Length > 0) args.Add(sb.ToString());
        return args;
    }

    private static (int Exit, string Output) Run(string file, string[] args, string home, string path)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        psi.Environment["PATH"] = path;
        psi.Environment.Remove("XDG_DATA_HOME");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }

    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
