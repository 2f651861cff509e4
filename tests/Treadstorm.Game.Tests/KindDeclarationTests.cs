using System.Collections;
using System.Numerics;
using System.Reflection;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Content;
using Treadstorm.Game.Content.Kinds;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Events;
using Treadstorm.Game.Roles;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Weapons;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>
/// Adding a kind means adding its files, nothing else: the run's figures, the balance report, the
/// clean-up volumes, the pilot, the buff runner and the achievements find what they need on the
/// kind's own components. This builds every content kind from its shipped legend lines, and every
/// unit kind, and names each kind that leaves out something one of them needs.
/// </summary>
public class KindDeclarationTests
{
    [Fact]
    public void Every_kind_declares_what_the_figures_the_report_the_clean_up_and_the_pilot_need()
    {
        using var rig = new PlayerRig();
        var problems = new List<string>();
        var builtUnits = new HashSet<Type>();
        var builtCauses = new HashSet<string>(StringComparer.Ordinal);
        var counted = new HashSet<LifetimeCounter>();
        foreach (var (name, kind, entries) in BuildLegend(rig.World))
        {
            if (entries.Count == 0) problems.Add($"{name}: no line of the shipped legend builds it");
            foreach (var (entry, built) in entries)
            {
                foreach (var unit in built.Components.OfType<EnemyUnit>()) builtUnits.Add(unit.GetType());
                foreach (var cause in built.Components.OfType<ILifeTaker>()) builtCauses.Add(cause.CauseName);
                foreach (var obstacle in built.Components.OfType<Obstacle>()) counted.Add(obstacle.KillCounter);
                problems.AddRange(Lacks(kind, built).Select(p => $"{name} ({entry.Name}): {p}"));
            }
        }

        foreach (var (name, type) in UnitKinds.ByName.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            var unit = (EnemyUnit)Activator.CreateInstance(type)!;
            if (unit is not ILifeTaker cause || cause.CauseName != name)
                problems.Add($"unit kind {name} ({type.Name}): it takes no lives under its own name (ILifeTaker), so the balance report does not list it");
            if (!builtUnits.Contains(type))
                problems.Add($"unit kind {name} ({type.Name}): no content kind builds it, yet the figures list it");
            if (unit.KillCounter == LifetimeCounter.None)
                problems.Add($"unit kind {name} ({type.Name}): its kills raise no lifetime counter (KillCounter), so they count toward no achievement");
            counted.Add(unit.KillCounter);
        }

        // The tower that makes a kill names its weapon's counter; two naming one would share it.
        foreach (var tower in Made<WeaponTower>().Where(t => t.KillCounter != LifetimeCounter.None).GroupBy(t => t.KillCounter))
        {
            counted.Add(tower.Key);
            if (tower.Count() > 1)
                problems.Add($"towers {string.Join(" and ", tower.Select(t => t.GetType().Name))} both name the lifetime counter {tower.Key}");
        }
        foreach (var counter in Enum.GetValues<LifetimeCounter>().Where(c => c != LifetimeCounter.None && !counted.Contains(c)))
            problems.Add($"lifetime counter {counter}: no unit kind, tower or obstacle kind names it (KillCounter), so it never rises");
        foreach (var place in LifeTakers().GroupBy(c => c.ReportPlace).Where(g => g.Count() > 1))
            problems.Add($"causes {string.Join(" and ", place.Select(c => c.CauseName))} both stand at place {place.Key} of the balance report");
        foreach (var cause in DeathCauses.All.Where(c => c != DeathCauses.PushedOut && !builtCauses.Contains(c)))
            problems.Add($"cause {cause}: the figures list it, but nothing a kind builds takes a life under that name");

        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>
    /// The buff runner hands a buff that sits on the mounted tower to a tower mounted while it runs
    /// only when the buff says it follows the tower. Each buff a legend line hands over runs on a
    /// tank whose tower is swapped under it: one that boosted the first tower and not the next
    /// leaves the new gun unboosted for the rest of its time.
    /// </summary>
    [Fact]
    public void Every_buff_on_the_mounted_tower_follows_a_tower_mounted_while_it_runs()
    {
        using var b = new BuffRig();
        var slot = b.Rig.Slot;
        var problems = new List<string>();
        var seen = new HashSet<Type>();
        foreach (var (name, _, entries) in BuildLegend(b.World))
            foreach (var (entry, built) in entries)
                foreach (var (_, template, buff) in HandedBuffs(built))
                {
                    if (!seen.Add(buff.GetType())) continue;
                    var first = slot.TowerStat!;
                    var running = b.Give(template);
                    b.Step(5);
                    var modifier = running as IStatModifier;
                    bool onFirst = modifier is not null && first.Modifiers.Contains(modifier);
                    slot.Tower = b.World.Templates.Get(PlayerContent.DoubleGunTower);
                    b.Step(10);
                    var next = slot.TowerStat!;
                    if (onFirst && running.IsRunning && next != first && !next.Modifiers.Contains(modifier!))
                        problems.Add($"{name} ({entry.Name}): its buff {buff.GetType().Name} boosts the tower mounted when it starts but not one mounted while it runs (FollowsMountedTower)");
                    b.Runner.ClearBuffs();
                    slot.ChangeToStandard();
                    b.Step(5);
                }
        Assert.Contains(typeof(PowerBuff), seen); // the legend hands the damage buff over, so the check bites
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>What one legend line's kind lacks, in words naming the part and what misses it.</summary>
    private static IEnumerable<string> Lacks(ContentKind kind, Build built)
    {
        bool pilotSeesFire = built.Components.Any(c => c is IDodgedBullet or IRoadThreat);
        foreach (var unit in built.Components.OfType<EnemyUnit>())
        {
            string what = unit.GetType().Name;
            if (!UnitKinds.ByName.TryGetValue(unit.UnitKind, out var type) || type != unit.GetType())
                yield return $"its unit {what} names no kind of its own (UnitKind \"{unit.UnitKind}\"), so the summary does not list it from 0";
            if (unit is not ILifeTaker cause || cause.CauseName != unit.UnitKind || !DeathCauses.All.Contains(cause.CauseName))
                yield return $"its unit {what} takes no lives under its own name (ILifeTaker), so the balance report does not list it from 0";
            if (unit is not IClearedAtContinue)
                yield return $"its unit {what} is not cleared at a continue (IClearedAtContinue)";
            if (unit is not IRemovedBelowView)
                yield return $"its unit {what} is not taken out quietly below the view (IRemovedBelowView)";
            if (!pilotSeesFire)
                yield return $"nothing its unit {what} fires is seen by the pilot (an IDodgedBullet or an IRoadThreat)";
        }

        bool byUnit = built.Components.OfType<EnemyUnit>().Any();
        bool warns = built.Components.Any(c => c is IRoadThreat);
        foreach (var shot in built.Components.OfType<Projectile>().Where(p => p.Entity.Layer == Layers.EnemyShot))
        {
            string what = shot.GetType().Name;
            // Seen itself, or through the warning its kind shows first (an artillery mark for its blast).
            if (shot is not (IDodgedBullet or IRoadThreat) && !warns)
                yield return $"its shot {what} is not seen by the pilot, nor warned of (IDodgedBullet or IRoadThreat)";
            // A unit's shot hurts with the unit's record and is put down to the unit.
            if (!byUnit && shot is not ILifeTaker)
                yield return $"its shot {what} is fired by no unit and takes no lives under a name of its own (ILifeTaker)";
        }

        foreach (var attack in built.Components.OfType<ScriptedAttack>())
        {
            string what = attack.GetType().Name;
            if (attack is not IRoadThreat) yield return $"its attack {what} shows the pilot no threat (IRoadThreat)";
            if (attack is not ILooseThing) yield return $"its attack {what} is not swept away with the loose things (ILooseThing)";
        }

        // What a kind sets loose on the road (shots, marks, attacks, drops) must go when the road is
        // cleared; what stands in a tile goes with its tile.
        foreach (var root in built.Loose)
        {
            var threat = root.Components.ToArray().FirstOrDefault(c => c is IRoadThreat or IDodgedBullet or ILifeTaker);
            if (threat is not null && root.GetComponent<IClearedAtContinue>() is null && root.GetComponent<ILooseThing>() is null)
                yield return $"its {threat.GetType().Name} is swept by no clean-up (IClearedAtContinue or ILooseThing)";
        }

        // A hazard's buff is not one the player took; a pickup's is.
        foreach (var (holder, _, buff) in HandedBuffs(built))
        {
            if (holder is IRoadHazard && !buff.LeftByHazard)
                yield return $"its buff {buff.GetType().Name}, left by the hazard {holder.GetType().Name}, counts among the buffs the player took (LeftByHazard)";
            if (holder is IWorthPickingUp && buff.LeftByHazard)
                yield return $"its buff {buff.GetType().Name}, taken from {holder.GetType().Name}, does not count among the buffs the player took (LeftByHazard)";
        }

        if (kind is PickupKind)
        {
            var stands = built.Piece.Components.ToArray();
            if (!stands.Any(c => c is IRoadHazard or IWorthPickingUp))
                yield return "the pilot neither steers round it nor goes for it (IRoadHazard or IWorthPickingUp)";
        }
    }

    private static IEnumerable<ILifeTaker> LifeTakers() => Made<ILifeTaker>();

    // One of each class of the game that is a T and can be made bare.
    private static IEnumerable<T> Made<T>() =>
        typeof(ILifeTaker).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(T).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (T)Activator.CreateInstance(t)!);

    /// <summary>Every content kind, with what each line of the shipped legend naming it builds.</summary>
    private static List<(string Name, ContentKind Kind, List<(LegendEntry Entry, Build Built)> Entries)> BuildLegend(World world)
    {
        Layers.SetMatrix(world);
        var data = ContentLoader.Load(ContentLoader.DefaultDirectory, []);
        var context = new KindContext(world, data, new WorldContent.SharedTemplates(world));
        var pieces = new Dictionary<LegendEntry, KindPiece>();
        foreach (var entry in data.Legend.Values)
        {
            pieces[entry] = entry.KindDef!.Prepare(context, entry);
            context.Pieces[entry.Name] = pieces[entry];
        }
        var kinds = new List<(string, ContentKind, List<(LegendEntry, Build)>)>();
        foreach (var (name, kind) in ContentKinds.ByName.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            var entries = new List<(LegendEntry, Build)>();
            foreach (var entry in pieces.Keys.Where(e => e.KindDef == kind))
            {
                var tile = world.Templates.Define($"Tile {entry.Name}", t => pieces[entry].AddTo(t, Vector3.Zero, 0));
                entries.Add((entry, Built(tile, pieces[entry].DropTemplate)));
            }
            kinds.Add((name, kind, entries));
        }
        return kinds;
    }

    /// <summary>The buff templates a pickup or a hazard hands over, each with what hands it over.</summary>
    private static IEnumerable<(Component Holder, Entity Template, Buff Buff)> HandedBuffs(Build built)
    {
        foreach (var holder in built.Components.Where(c => c is IRoadHazard or IWorthPickingUp))
            foreach (var template in Reached(holder).Where(e => e.IsTemplate).Distinct())
                foreach (var buff in Tree(template).SelectMany(e => e.Components.ToArray().OfType<Buff>()))
                    yield return (holder, template, buff);
    }

    /// <summary>What a legend line builds: the piece it stands in a tile, and every template its
    /// components reach through their fields (shots, marks, attacks, drops), which it sets loose.</summary>
    private sealed class Build
    {
        public Entity Piece = null!;
        public readonly List<Entity> Loose = new();
        public readonly List<Component> Components = new();
    }

    private static Build Built(Entity tile, Entity? drop)
    {
        var build = new Build { Piece = tile.Transform.Children.Single().Entity };
        var seen = new HashSet<Entity> { tile };
        var roots = new Queue<Entity>();
        roots.Enqueue(build.Piece);
        if (drop is not null) roots.Enqueue(drop);
        while (roots.Count > 0)
        {
            var root = roots.Dequeue();
            if (!seen.Add(root)) continue;
            if (root != build.Piece) build.Loose.Add(root);
            foreach (var e in Tree(root))
                foreach (var c in e.Components)
                {
                    build.Components.Add(c);
                    foreach (var reached in Reached(c))
                        if (reached.IsTemplate && !seen.Contains(reached) && reached.Parent is null) roots.Enqueue(reached);
                }
        }
        return build;
    }

    private static IEnumerable<Entity> Tree(Entity root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
            foreach (var e in Tree(child.Entity)) yield return e;
    }

    // The template roots a component names through its public fields, directly or in a list.
    private static IEnumerable<Entity> Reached(object holder, int depth = 0)
    {
        foreach (var field in holder.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(holder);
            foreach (var e in EntitiesIn(value, depth)) yield return e;
        }
    }

    private static IEnumerable<Entity> EntitiesIn(object? value, int depth)
    {
        switch (value)
        {
            case null or string:
                yield break;
            case Entity e:
                yield return Root(e);
                break;
            case Component c when c.Entity is not null:
                yield return Root(c.Entity);
                break;
            case Transform t:
                yield return Root(t.Entity);
                break;
            case IEnumerable list:
                foreach (var item in list)
                    foreach (var e in EntitiesIn(item, depth)) yield return e;
                break;
            default:
                // A record of the game's own (a loot table's entry) may hold templates in turn.
                if (depth < 2 && value.GetType().Assembly == typeof(ContentKind).Assembly && !value.GetType().IsEnum)
                    foreach (var e in Reached(value, depth + 1)) yield return e;
                break;
        }
    }

    private static Entity Root(Entity e)
    {
        while (e.Parent is not null) e = e.Parent;
        return e;
    }
}
