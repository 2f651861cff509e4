/*
 * Runs the game where writes fail for lack of space, first with only the log affected, then with
 * its whole data folder on a small full tmpfs. The second test lets the game save once while there
 * is room, fills the disk, runs it again and compares the files. It needs the right to mount,
 * which the attribute probes through CanMount before letting it run.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Treadstorm.Desktop.Tests;

/// <summary>A test that needs to mount a small tmpfs: it runs as root where mounting works, and is
/// skipped with the reason everywhere else.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    /// <summary>
    /// The checks go from cheap to costly: the mount probe starts a process, so it runs only on
    /// Linux and as root. A Skip left null lets the test run.
    /// </summary>
    public TmpfsFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "a full disk is made with a Linux tmpfs";
        else if (!Environment.IsPrivilegedProcess) Skip = "a full disk is made with a small tmpfs, and mounting one needs root; run the tests as root to include it";
        else if (!DiskFullTests.CanMount()) Skip = "a full disk is made with a small tmpfs, and this system refuses to mount one (a container without the right to mount?)";
    }
}

public class DiskFullTests
{
    [Fact]
    public void A_log_that_meets_a_full_disk_does_not_turn_a_clean_exit_into_a_crash()
    {
        var data = FrontEnd.TempDir("full-log");
        // /dev/full answers every write with "no space left on device".
        File.CreateSymbolicLink(Path.Combine(data, "treadstorm.log"), "/dev/full");
        var r = FrontEnd.Run(["--headless", "--autoplay", "--frames", "900", "--summary", "--data-dir", data]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("Unhandled exception", r.Stderr);
        // One message for the whole run, not one for each failed write.
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains("cannot be written"));
        Assert.Equal(900, r.Summary().GetProperty("frames").GetInt32());
    }

    [TmpfsFact]
    public void On_a_full_disk_the_game_plays_on_exits_cleanly_and_leaves_its_files_whole()
    {
        var mount = FrontEnd.TempDir("tmpfs");
        Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", mount);
        try
        {
            // This run must come before the disk is filled: it leaves the complete files that the
            // later checks compare with.
            var first = FrontEnd.Run(["--headless", "--autoplay", "--frames", "900", "--data-dir", mount]);
            Assert.True(first.ExitCode == 0, first.Stderr);
            var before = Snapshot(mount);
            Assert.Contains("settings.json", before.Keys);

            // Fill every block that is left.
            try
            {
                // The loop ends only when a write throws: 256 KiB holds at most 64 blocks of 4096
                // bytes. The file is closed but stays in place, so its space remains taken during
                // the next run.
                using var fill = new FileStream(Path.Combine(mount, "fill"), FileMode.Create);
                var block = new byte[4096];
                while (true) fill.Write(block);
            }
            catch (IOException) { }

            var r = FrontEnd.Run(["--headless", "--autoplay", "--frames", "3000", "--summary", "--data-dir", mount]);
            // It plays on, and its exit says that the session's progress was not kept.
            Assert.True(r.ExitCode == 4, $"exit {r.ExitCode}\n{r.Stderr}");
            Assert.False(r.Summary().GetProperty("saved").GetBoolean());
            Assert.Contains("progress not saved", r.Stderr);
            Assert.DoesNotContain("Unhandled exception", r.Stderr);
            Assert.Equal(3000, r.Summary().GetProperty("frames").GetInt32());
            Assert.Matches("could not (be )?save", r.Stderr);
            // A save that failed halfway must not leave its temporary file behind.
            Assert.Empty(Directory.GetFiles(mount, "*.tmp"));
            // Whatever could not be written, the files there are whole: the old contents, or newer ones.
            foreach (var text in Snapshot(mount).Values) JsonDocument.Parse(text).Dispose();
            // Only the names are compared, since contents may rightly be newer; no file may vanish
            // or appear.
            Assert.Equal(before.Keys.Order(), Snapshot(mount).Keys.Order());
        }
        finally
        {
            // Runs even when a check above fails, so that the tmpfs does not stay mounted.
            Run("umount", mount);
        }
    }

    /// <summary>
    /// Takes only the JSON files, keyed by bare name, which leaves out the log and the filler.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string dir) =>
        Directory.GetFiles(dir, "*.json").ToDictionary(p => Path.GetFileName(p), File.ReadAllText);

    /// <summary>
    /// Tries a real mount, since being root is not enough in some containers. A refused mount gives
    /// a non-zero exit and a missing tool throws Win32Exception; both answer false.
    /// </summary>
    internal static bool CanMount()
    {
        // The process id keeps test runs going on at the same time from sharing a probe folder.
        var probe = Path.Combine(Path.GetTempPath(), $"treadstorm-mount-probe-{Environment.ProcessId}");
        Directory.CreateDirectory(probe);
        try
        {
            if (Exec("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", probe) != 0) return false;
            // Must come before the finally block, because a folder with something mounted on it
            // cannot be deleted.
            Exec("umount", probe);
            return true;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
        finally { Directory.Delete(probe); }
    }

    /// <summary>
    /// For steps that have to succeed; CanMount calls Exec directly because there a failure is an
    /// answer.
    /// </summary>
    private static void Run(string tool, params string[] args) => Assert.Equal(0, Exec(tool, args));

    private static int Exec(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Arguments are passed one by one, so a path with spaces needs no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }
}
