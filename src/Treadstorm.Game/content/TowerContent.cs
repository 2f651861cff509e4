using Treadstorm.Game.Content.Kinds;

namespace Treadstorm.Game.Content;

/// <summary>A gun that fires shells: bursts of <see cref="Burst"/> shots <see cref="Spacing"/>
/// seconds apart, then a <see cref="Pause"/>; each shell does <see cref="Damage"/> with
/// <see cref="ArmPen"/> and flies at <see cref="Speed"/> for <see cref="Lifetime"/> seconds.</summary>
public class ShellGunTuning
{
    [Tuned(Min = 0)] public float Damage;
    [Tuned] public float ArmPen;
    [Tuned(Min = 0, AboveMin = true)] public float Speed, Lifetime, Pause;
    [Tuned(Min = 1, Max = 50)] public int Burst;
    [Tuned(Min = 0, AboveMin = true)] public float Spacing;
}

/// <summary>The sonic gun: its wave goes through everything, weakened by <see cref="Falloff"/> of
/// its damage at each target, and is gone after <see cref="WaveLife"/> seconds.</summary>
public sealed class SonicGunTuning : ShellGunTuning
{
    [Tuned(Min = 0, Max = 1)] public float Falloff;
    [Tuned(Min = 0, AboveMin = true)] public float WaveLife;
}

/// <summary>The rocket launcher: a target every <see cref="Interval"/> seconds within
/// <see cref="MinX"/>..<see cref="MaxX"/> aside and <see cref="MinZ"/>..<see cref="MaxZ"/> ahead.</summary>
public sealed class RocketTuning
{
    [Tuned(Min = 0)] public float Damage;
    [Tuned] public float ArmPen;
    // The rocket's speed divides by its flight time, and no pause would mark two targets a frame.
    [Tuned(Min = 0, AboveMin = true)] public float Interval, Flight, Blast, Radius;
    [Tuned(Min = 0)] public float MinX, MaxX;
    [Tuned] public float MinZ, MaxZ;
}

/// <summary>The beam cannon: a warning, a damage beam that grows while it rests on one target, a cooldown.</summary>
public sealed class BeamTuning
{
    [Tuned(Min = 0, AboveMin = true)] public float Damage;
    [Tuned(Min = 1, Max = 5)] public float Growth;
    [Tuned(Min = 0, AboveMin = true)] public float GrowEvery, TickEvery;
    [Tuned(Min = 0)] public float Warning;
    [Tuned(Min = 0, AboveMin = true)] public float Beam;
    [Tuned(Min = 0)] public float Cooldown;
}

/// <summary>Every gun tower's tuning, as content/towers.txt sets it.</summary>
public sealed class TowerTuning
{
    public ShellGunTuning Standard = new(), DoubleGun = new(), MachineGun = new();
    public SonicGunTuning Sonic = new();
    public RocketTuning Rockets = new();
    public BeamTuning Beam = new();
}

/// <summary>
/// Reads content/towers.txt: one line per tower, "&lt;tower&gt; key=value ...". A tower takes only
/// its own settings, each within its range, and every one of them: the file holds the one value.
/// Every problem is reported with its place and the game refuses to start, as with the road's files.
/// </summary>
public static class TowerContent
{
    public const string FileName = "towers.txt";
    public const string DisplayName = "content/" + FileName;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    public const string Standard = "standard";
    public const string DoubleGun = "double";
    public const string MachineGun = "machine";
    public const string Sonic = "sonic";
    public const string Rockets = "rockets";
    public const string Beam = "beam";

    /// <summary>Reads the shipped file; throws a <see cref="ContentException"/> listing every problem.</summary>
    public static TowerTuning Load(string? path = null)
    {
        var problems = new List<ContentProblem>();
        var text = ContentRecords.ReadFile(path ?? DefaultPath, DisplayName, problems);
        var values = text is null ? new TowerTuning() : Parse(text, problems);
        if (problems.Count > 0) throw new ContentException(problems);
        return values;
    }

    /// <summary>Every tower's values; problems go to <paramref name="problems"/>.</summary>
    public static TowerTuning Parse(string text, List<ContentProblem> problems)
    {
        var t = new TowerTuning();
        T Read<T>(ContentLine line) where T : class, new() => ContentLines.ReadTuning<T>(line, 1, $"tower \"{line.Head}\"", problems);
        ContentRecords.Read(DisplayName, text, "tower", new Dictionary<string, Action<ContentLine>>
        {
            [Standard] = line => t.Standard = Read<ShellGunTuning>(line),
            [DoubleGun] = line => t.DoubleGun = Read<ShellGunTuning>(line),
            [MachineGun] = line => t.MachineGun = Read<ShellGunTuning>(line),
            [Sonic] = line => t.Sonic = Read<SonicGunTuning>(line),
            [Rockets] = line =>
            {
                var r = t.Rockets = Read<RocketTuning>(line);
                if (r.MinX > r.MaxX || r.MinZ > r.MaxZ)
                    problems.Add(line.Problem(line.Words[0].Column, "a minimum range lies above its maximum (minx..maxx, minz..maxz)"));
            },
            [Beam] = line => t.Beam = Read<BeamTuning>(line),
        }, problems);
        return t;
    }
}
