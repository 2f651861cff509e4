namespace Treadstorm.Game.Tests;

/// <summary>
/// The values the tests' own legend lines stand on for what a kind requires and they leave out.
/// The shipped legend writes every one of these; a test line names only what its case is about.
/// </summary>
internal static class LegendFixture
{
    private static readonly Dictionary<string, string> Standing = new()
    {
        ["brick"] = "health=1 armor=0 score=0 size=1x1",
        ["damagable"] = "health=1 armor=0 score=0 size=1x1",
        ["tree"] = "health=1 armor=0 score=0 size=1x1",
        ["house"] = "health=1 armor=0 score=0 size=1x1",
        ["crate"] = "health=1 armor=0 score=0 size=1x1",
        ["stopper"] = "armor=0 size=1x1",
        ["crushable"] = "size=1x1",
        ["turret"] = "armor=0 score=50 bulletlife=3 reload=2 range=9 ram=0.2",
        ["enemytank"] = "armor=0 score=80 bulletspeed=7 bulletlife=2.5 reload=1.8 range=9 move=2 stop=1 speed=1.5 turn=1 ram=2",
        ["artillery"] = "armor=0 score=90 reload=3 delay=1.5 blast=1 lead=3 range=10 minrange=2.5 blastsize=1.6 ram=2",
        ["laserturret"] = "armor=0 score=90 tick=0.5 warning=1.2 shoot=1.5 cooldown=2.5 reach=10 ram=2",
        ["lasertank"] = "armor=0 score=120 watch=2 prepare=0.6 ray=1 cooldown=2.5 range=10 reach=200 minrange=2 move=2 stop=1 speed=1.2 ram=2",
        ["sniper"] = "follow=2.5 aim=2 delay=1 damage=20 speed=12",
        ["barrage"] = "shots=3 aim=1.2 delay=0.6 damage=10 push=0.02",
        ["shieldpickup"] = "seconds=6",
        ["speedpickup"] = "seconds=6 plusmin=3 plusmax=4",
        ["powerpickup"] = "seconds=8 damage=50 firerate=25",
        ["healpickup"] = "seconds=4.5 heal=8",
        ["mine"] = "damage=15 shielddamage=1 slow=0.6 seconds=2.5",
        ["debris"] = "damage=6 shielddamage=1 slow=0.5 seconds=1.5",
        ["dragpatch"] = "seconds=1.2 size=1.6x1.2",
        ["flyingcrate"] = "health=1 armor=0 score=0 size=1x1 movetime=1.5 speed=2",
    };

    /// <summary>Each legend line of <paramref name="text"/> with the standing values it leaves out
    /// appended at its end, so every word it writes keeps its column.</summary>
    public static string Complete(string text)
    {
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var words = lines[n].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var kind = words.FirstOrDefault(w => w.StartsWith("kind=", StringComparison.Ordinal))?["kind=".Length..];
            if (kind is null || !Standing.TryGetValue(kind, out var standing)) continue;
            foreach (var option in standing.Split(' '))
                if (!words.Any(w => w.StartsWith(option[..(option.IndexOf('=') + 1)], StringComparison.Ordinal)))
                    lines[n] += " " + option;
        }
        return string.Join('\n', lines);
    }
}
