using System.Diagnostics;

namespace Treadstorm.Desktop.Tests;

/// <summary>
/// A sound server of our own with a null sink, whose output we record: the game then plays real
/// sound with no sound card, and we hear exactly what a player would. Needs the pulseaudio and
/// parec programs (Debian: pulseaudio pulseaudio-utils; .ci/run installs them).
/// </summary>
internal sealed class NullSink : IDisposable
{
    private readonly string _dir;
    private readonly Dictionary<string, string?> _env;
    private Process? _recorder;
    private string? _recording;

    private NullSink(string dir)
    {
        _dir = dir;
        _env = new Dictionary<string, string?>
        {
            ["PULSE_RUNTIME_PATH"] = dir,
            ["PULSE_STATE_PATH"] = dir,
            ["HOME"] = dir,
            ["PULSE_SERVER"] = $"unix:{Path.Combine(dir, "sock")}",
        };
    }

    /// <summary>The server's address and settings, for the game and the recorder.</summary>
    public IReadOnlyDictionary<string, string?> Environment => _env;

    /// <summary>Why recording cannot work here, or null when it can.</summary>
    public static string? Missing()
    {
        foreach (var tool in new[] { "pulseaudio", "parec" })
            if (!OnPath(tool)) return $"recording the game's sound needs '{tool}' (Debian: apt-get install pulseaudio pulseaudio-utils; .ci/run installs them)";
        return null;
    }

    private static bool OnPath(string tool) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>Starts the server; it is ready when this returns (the daemon's parent waits for it).</summary>
    public static NullSink Start(string dir)
    {
        var sink = new NullSink(dir);
        var r = sink.Run("pulseaudio", "--daemonize=yes", "-n", "--exit-idle-time=-1", "--disable-shm=yes", "--use-pid-file=yes",
            "--log-target=stderr", "-L", "module-null-sink sink_name=rec rate=48000",
            "-L", $"module-native-protocol-unix auth-anonymous=1 socket={Path.Combine(dir, "sock")}");
        if (r.ExitCode != 0) throw new InvalidOperationException($"pulseaudio did not start (exit {r.ExitCode}): {r.Stderr}");
        return sink;
    }

    /// <summary>Starts recording what reaches the sink, as 16-bit mono at 48 kHz.</summary>
    public void Record(string file)
    {
        _recording = file;
        var psi = Psi("parec", "-d", "rec.monitor", "--format=s16le", "--rate=48000", "--channels=1", "--raw", file);
        _recorder = Process.Start(psi)!;
        _recorder.BeginErrorReadLine();
        _recorder.BeginOutputReadLine();
    }

    /// <summary>Stops the recorder and returns what it heard.</summary>
    public short[] StopRecording()
    {
        if (_recorder is null || _recording is null) return [];
        try
        {
            if (!_recorder.HasExited) _recorder.Kill();
            _recorder.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        _recorder.Dispose();
        _recorder = null;
        var bytes = File.ReadAllBytes(_recording);
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    private ProcessStartInfo Psi(string file, params string[] args)
    {
        var psi = new ProcessStartInfo { FileName = file, UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in _env) psi.Environment[k] = v;
        return psi;
    }

    private (int ExitCode, string Stderr) Run(string file, params string[] args)
    {
        using var p = Process.Start(Psi(file, args))!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, err.Result);
    }

    public void Dispose()
    {
        StopRecording();
        Run("pulseaudio", "--kill");
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A test that records the game's sound; skipped, saying why, where the machine cannot.</summary>
public sealed class RecordingFactAttribute : FactAttribute
{
    public RecordingFactAttribute()
    {
        if (NullSink.Missing() is { } why) Skip = why;
    }
}

/// <summary>What a recording holds: where sound was, where it dropped out, how loud it was.</summary>
internal readonly record struct Heard(int First, int Last, IReadOnlyList<(double At, double Ms)> Gaps, double Rms, int Peak)
{
    public const int Rate = 48000;

    /// <summary>Runs of exact digital silence of at least 1 ms between the first and the last sound.</summary>
    public static Heard Of(short[] s)
    {
        int first = Array.FindIndex(s, v => v != 0), last = Array.FindLastIndex(s, v => v != 0);
        var gaps = new List<(double, double)>();
        double sum = 0;
        int peak = 0;
        if (first < 0) return new Heard(-1, -1, gaps, 0, 0);
        for (int i = first; i <= last; i++)
        {
            sum += (double)s[i] * s[i];
            peak = Math.Max(peak, Math.Abs((int)s[i]));
            if (s[i] != 0) continue;
            int j = i;
            while (j <= last && s[j] == 0) j++;
            if (j - i >= Rate / 1000) gaps.Add((i / (double)Rate, (j - i) * 1000.0 / Rate));
            i = j - 1;
        }
        return new Heard(first, last, gaps, Math.Sqrt(sum / (last - first + 1)), peak);
    }

    public double Seconds => First < 0 ? 0 : (Last - First + 1) / (double)Rate;

    /// <summary>The longest stretch, in ms, over which a tone of <paramref name="hz"/> sounds (in 10 ms
    /// steps, amplitude above <paramref name="threshold"/>) within the first <paramref name="seconds"/> of sound.</summary>
    public static int LongestTone(short[] s, double hz, double seconds, double threshold = 1000)
    {
        int first = Array.FindIndex(s, v => v != 0);
        if (first < 0) return 0;
        const int window = Rate / 100;
        double k = 2 * Math.Cos(2 * Math.PI * hz / Rate);
        int run = 0, longest = 0;
        for (int w = 0; w < seconds * 100 && first + (w + 1) * window <= s.Length; w++)
        {
            double s1 = 0, s2 = 0;
            for (int i = first + w * window; i < first + (w + 1) * window; i++)
            {
                double s0 = s[i] + k * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            double amplitude = Math.Sqrt(Math.Max(0, s1 * s1 + s2 * s2 - k * s1 * s2)) * 2 / window;
            run = amplitude > threshold ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest * 10;
    }
}
