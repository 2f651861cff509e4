using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>
/// A kind of thing that stands on a tile: an obstacle, an enemy, a pickup, an event starter. The
/// kind declares the settings its legend line may carry, the checks its values must pass beyond
/// their ranges, and how it builds the pieces a tile template gets for each of its cells.
///
/// To add a kind, write one sealed class deriving from this one (a file of its own in content/kinds;
/// the components it builds live in their subsystem's folder) with a parameterless constructor: the
/// legend finds every such class by itself (<see cref="ContentKinds"/>). Tuned values stay in the text files.
/// </summary>
public abstract class ContentKind
{
    /// <summary>The word written after kind= in the legend.</summary>
    public abstract string Name { get; }

    /// <summary>Every setting a legend line of this kind may carry; anything else is refused.</summary>
    public abstract IReadOnlyList<Setting> Settings { get; }

    /// <summary>The facing setting of a kind that turns to aim (its legend line takes facing=, and its
    /// cells may carry one of their own); null for a kind that does not aim.</summary>
    public virtual Setting<float>? Facing => null;

    /// <summary>The kind turns to aim.</summary>
    public bool Aims => Facing is not null;

    /// <summary>The health of whatever can be shot down, declared once so checks across kinds read it.</summary>
    public static readonly Setting<float> Health = Setting.Positive("health");

    /// <summary>The armour of whatever the player's guns hit, declared once so checks across kinds read it.</summary>
    public static readonly Setting<float> Armor = Setting.Number("armor");

    /// <summary>The kind can be handed out by a loot table.</summary>
    public virtual bool Drops => false;

    /// <summary>Checks of a line's values beyond each setting's own range (one value against another).</summary>
    public virtual void Check(LegendEntry entry, List<ContentProblem> problems) { }

    /// <summary>Builds the templates the kind shares between all its cells and returns what stands each one in a tile.</summary>
    public abstract KindPiece Prepare(KindContext context, LegendEntry entry);

    /// <summary>The facing setting of an aiming kind: degrees about the vertical, clockwise from above,
    /// 0 up the road, 180 toward the player; <paramref name="default"/> for a line that leaves it out.</summary>
    protected static Setting<float> FacingSetting(float @default) => Setting.Between("facing", -360, 360, @default);

    /// <summary>The clang of a hit on an enemy unit, a source on the unit's own entity (so it adds no
    /// entity to the road), played while the unit stands.</summary>
    protected static AudioSource UnitHitSound(Entity unit)
    {
        var hit = unit.AddComponent<AudioSource>();
        hit.Clip = Sounds.Hit;
        return hit;
    }

    /// <summary>Refuses, at the legend line, a unit built without a part it needs (see
    /// <see cref="EnemyUnit.MissingParts"/>): every enemy kind calls this once its unit is built, so a
    /// broken unit stops the game at start-up instead of failing on the road.</summary>
    protected static void RefuseMissingParts(EnemyUnit unit, LegendEntry entry)
    {
        var missing = unit.MissingParts().ToList();
        if (missing.Count > 0)
            throw new ContentException([new ContentProblem(entry.At.File, entry.At.Line, entry.At.Column,
                $"\"{entry.Name}\" is built without {string.Join(", ", missing)}")]);
    }
}

/// <summary>What a legend symbol stands in a tile: one call for each of its cells (or blocks of cells).</summary>
public abstract class KindPiece
{
    /// <param name="tile">The tile template being built.</param>
    /// <param name="at">The place in the tile's own axes.</param>
    /// <param name="facing">Degrees about the vertical for kinds that aim; 0 for the others.</param>
    public abstract void AddTo(Entity tile, Vector3 at, float facing);

    /// <summary>For kinds that drop as loot: the template a loot table hands out. Asked for only
    /// after every symbol is prepared.</summary>
    public virtual Entity? DropTemplate => null;
}

/// <summary>What a kind may use while it builds: the world's templates and the content read.</summary>
public sealed class KindContext
{
    internal KindContext(World world, WorldData data, WorldContent.SharedTemplates shared, GameTuning? tuning = null)
    {
        World = world;
        Data = data;
        Shared = shared;
        Tuning = tuning ?? TuningContent.Load();
    }

    public World World { get; }
    public WorldData Data { get; }

    /// <summary>The game's own tuning (content/tuning.txt), for what kinds share: the coins.</summary>
    public GameTuning Tuning { get; }
    internal WorldContent.SharedTemplates Shared { get; }

    internal readonly Dictionary<string, KindPiece> Pieces = new(StringComparer.Ordinal);

    /// <summary>The piece of a legend line by its name, once every symbol is prepared (while tiles
    /// are built, so in <see cref="KindPiece.AddTo"/>): loot tables name their drops this way.</summary>
    public KindPiece? FindPiece(string legendName) => Pieces.TryGetValue(legendName, out var p) ? p : null;
}
