using Treadstorm.Game;
using Treadstorm.Host;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;

namespace Treadstorm.Balance;

/// <summary>One life as the report needs it: the level it started in (0 for the final phase), its
/// length in game seconds, what ended it (null when the session ended first) and what it gathered.</summary>
public sealed record LifeResult(int Level, int EndLevel, float Seconds, string? Cause, double Score, int Buffs, int Towers);

/// <summary>What one seeded session of the balance pilot saw: its lives, the enemy kinds that came
/// into play before the final phase and over the whole session, and how many levels come before
/// the final phase.</summary>
public sealed record SessionResult(
    int Seed,
    int LevelsBeforeFinal,
    List<LifeResult> Lives,
    List<string> KindsMetBeforeFinal,
    List<string> KindsMet,
    long Frames,
    int Exceptions,
    RunRecord Record);

/// <summary>What one run leaves toward a career: its score, its longest combo, the enemies it
/// destroyed, and what it added to each lifetime counter (in <see cref="LifetimeCounter"/> order,
/// from Units).</summary>
public sealed record RunRecord(long Score, float MaxCombo, int Enemies, int[] Counters);

/// <summary>Who steers in the balance report: the human-like pilot (<see cref="HumanPilot"/>), or the
/// game's own fair pilot, sharper than a person, kept to compare with.</summary>
public enum BalancePilotKind { Human, Fair }

/// <summary>Plays one run with the balance pilot in a world of its own, headless, at a fixed 1/60 s
/// a frame, until the run is over (the last life lost) or <c>maxGameSeconds</c> of play have passed.</summary>
public static class BalanceSession
{
    public const float Frame = 1f / 60;

    public static SessionResult Play(int seed, float maxGameSeconds, BalancePilotKind pilot = BalancePilotKind.Human, string? humanSettings = null)
    {
        using var world = new World(new WorldOptions { Seed = seed, Offline = true });
        var sup = GameBoot.Build(world, new BootOptions { Autoplay = true, BalancePilot = true });
        if (pilot == BalancePilotKind.Human)
        {
            // The game's pilot keeps the screens and buttons; the human-like one steers.
            world.FindComponent<AutoPilot>()!.DrivesTank = false;
            var human = world.CreateEntity("HumanPilot").AddComponent<HumanPilot>();
            human.Set(humanSettings);
        }
        var stats = sup.GetComponent<RunStatistics>()!;
        // Menus and death screens stop game time; the frame cap only guards against a stuck run.
        long maxFrames = (long)(maxGameSeconds * 60 * 3) + 60 * 60;
        long frames = 0;
        while (frames < maxFrames)
        {
            world.RunFrame(Frame);
            frames++;
            // The pilot goes home after the last death and would start a second run.
            if (stats.Runs > 1 || (stats.Runs == 1 && !sup.GameIsStart)) break;
            if (stats.Runs == 1 && RunSeconds(stats, world) >= maxGameSeconds) break;
        }

        var lives = new List<LifeResult>();
        foreach (var l in stats.LivesSoFar())
        {
            if (l.Run != 1) continue;
            lives.Add(new LifeResult(l.Level, l.EndLevel, l.Seconds, l.Cause, l.Score, l.Buffs, l.Towers));
        }
        var before = stats.KindsMetBeforeFinal.Count > 0 ? stats.KindsMetBeforeFinal[0].ToList() : [];
        var met = stats.UnitsSpawned.Where(p => p.Value > 0).Select(p => p.Key).ToList();
        int levels = sup.Levels.IsAlive() ? Math.Max(1, sup.Levels!.LevelLogic.Count - 1) : 1;
        var progress = AchievementProgress.Of(world)!;
        int[] counters =
        [
            progress.AchievementUnits, progress.AchievementTurrets, progress.AchievementTrees, progress.AchievementHouses,
            progress.AchievementDoubleCannonKillsEnemy, progress.AchievementMinigunKillsEnemy,
            progress.AchievementSonicGunKillsEnemy, progress.AchievementBeamCannonKillsEnemy,
        ];
        var record = new RunRecord(stats.MaxScore, stats.MaxCombo, progress.AchievementAllEnemies, counters);
        return new SessionResult(seed, levels, lives, before, met, frames, world.ExceptionCount, record);
    }

    private static float RunSeconds(RunStatistics stats, World world) =>
        stats.Lives.Count > 0 ? world.Time.Time - stats.Lives[0].Start : 0;
}
