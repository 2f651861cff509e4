using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Treadstorm.Balance;

// Plays seeded headless runs with the balance pilot and prints how long lives last, level by level.
//   --runs N        sessions to play (default 20), seeds seed..seed+N-1
//   --seed S        the first seed (default 1)
//   --minutes M     game minutes after which a session stops even if its run goes on (default 15)
//   --workers W     sessions played at once, each in a process of its own (default: all cores)
//   --dump FILE     also writes every session's lives to FILE, one JSON line a session
//   --pilot P       who steers: human (default; the human-like pilot of docs/balance.md) or fair
//                   (the game's own balance pilot, sharper than a person)
//   --table FILE    also writes the report (without its timing) to FILE: the table the tests hold
//   --human SET     changes figures of the human-like pilot's model, e.g. ReactionMin=0.3,LapseEvery=20
// Each session runs in a process of its own. Worlds share nothing within a process
// (the game tests run them side by side), so threads would do as well; separate processes keep a
// crash or a hang in one session from taking the others with it.
int runs = 20, seed = 1, workers = Environment.ProcessorCount;
float minutes = 15;
int? only = null;
string? dump = null;
var pilot = BalancePilotKind.Human;
string human = "";
string? table = null;
for (int i = 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--runs": runs = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--minutes": minutes = float.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--workers": workers = Math.Max(1, int.Parse(Value(), CultureInfo.InvariantCulture)); break;
        case "--session": only = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--dump": dump = Value(); break;
        case "--human": human = Value(); break;
        case "--table": table = Value(); break;
        case "--pilot": pilot = Enum.Parse<BalancePilotKind>(Value(), ignoreCase: true); break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; use --runs, --seed, --minutes, --workers, --pilot");
            return 2;
    }
}

if (only is int one)
{
    // A child: one session, its result as one JSON line.
    var result = BalanceSession.Play(one, minutes * 60, pilot, human);
    Console.Out.WriteLine(JsonSerializer.Serialize(result));
    return 0;
}

var clock = Stopwatch.StartNew();
var results = new SessionResult?[runs];
var failures = new List<string>();
Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = workers }, k =>
{
    int s = seed + k;
    try
    {
        results[k] = RunChild(s, minutes, pilot, human);
    }
    catch (Exception ex)
    {
        lock (failures) failures.Add($"seed {s}: {ex.Message}");
    }
});
foreach (var f in failures) Console.Error.WriteLine(f);
if (dump is not null)
    File.WriteAllLines(dump, results.Where(r => r is not null).Select(r => JsonSerializer.Serialize(r)));
var report = new BalanceReport(results.Where(r => r is not null).Select(r => r!).ToList());
Console.Out.Write(report.Text());
if (table is not null) File.WriteAllText(table, report.Text());
foreach (var miss in BalanceTargets.Misses(report)) Console.Out.WriteLine("target missed: " + miss);
Console.Out.WriteLine($"played in {clock.Elapsed.TotalSeconds:0.0} s with {workers} workers");
return failures.Count == 0 ? 0 : 1;

static SessionResult RunChild(int seed, float minutes, BalancePilotKind pilot, string human)
{
    var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
    var start = new ProcessStartInfo(self)
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };
    // Started through the dotnet host (dotnet Treadstorm.Balance.dll), the child needs the dll too.
    if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        start.ArgumentList.Add(typeof(BalanceSession).Assembly.Location);
    foreach (var a in new[] { "--session", seed.ToString(CultureInfo.InvariantCulture), "--minutes", minutes.ToString(CultureInfo.InvariantCulture), "--pilot", pilot.ToString(), "--human", human })
        start.ArgumentList.Add(a);
    using var child = Process.Start(start) ?? throw new InvalidOperationException("the session did not start");
    // The game's log goes to standard error; read it so the child never blocks on a full pipe.
    var errors = child.StandardError.ReadToEndAsync();
    string output = child.StandardOutput.ReadToEnd();
    child.WaitForExit();
    _ = errors.Result;
    if (child.ExitCode != 0) throw new InvalidOperationException($"the session exited with {child.ExitCode}");
    var line = output.Split('\n').LastOrDefault(l => l.StartsWith('{')) ?? throw new InvalidOperationException("the session printed no result");
    return JsonSerializer.Deserialize<SessionResult>(line) ?? throw new InvalidOperationException("unreadable session result");
}
