using System.Diagnostics;

namespace Treadstorm.Desktop.Tests;

/// <summary>Starts the real front end (the built Treadstorm.dll next to the tests) as a separate process.</summary>
internal static class FrontEnd
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>The last line of standard output that looks like the JSON summary.</summary>
        public System.Text.Json.JsonElement Summary()
        {
            // Taking the last match lets other output come first; trimming also drops the '\r'
            // that splitting on '\n' leaves behind.
            var line = Stdout.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith('{'))
                ?? throw new Xunit.Sdk.XunitException($"no summary line in output:\n{Stdout}\n{Stderr}");
            return System.Text.Json.JsonDocument.Parse(line).RootElement;
        }
    }

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Treadstorm.dll");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 180, string? dll = null)
    {
        var psi = new ProcessStartInfo
        {
            FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(dll ?? Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"Treadstorm {string.Join(' ', args)} did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    // One folder per test run for data folders and screenshots, removed when the run ends.
    private static readonly Lazy<string> Root = new(() =>
    {
        // The process id keeps simultaneous test runs from deleting each other's folders.
        var root = Path.Combine(Path.GetTempPath(), $"treadstorm-tests-{Environment.ProcessId}");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        return root;
    });

    /// <summary>A copy of the built game (its assemblies and content, no native libraries) in a folder
    /// of its own, for tests that change what the game ships with; returns its Treadstorm.dll.</summary>
    public static string CopyOfGame(string name)
    {
        var to = TempDir(name);
        var from = AppContext.BaseDirectory;
        foreach (var f in Directory.GetFiles(from, "Treadstorm*"))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var f in Directory.GetFiles(from, "Jitter2*").Concat(Directory.GetFiles(from, "Raylib-cs*")))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var f in Directory.GetFiles(Path.Combine(from, "content"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        return Path.Combine(to, "Treadstorm.dll");
    }

    public static string TempDir(string name)
    {
        var dir = Path.Combine(Root.Value, $"{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
