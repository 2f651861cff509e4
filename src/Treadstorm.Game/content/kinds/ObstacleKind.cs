using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Damage;
using Treadstorm.Game.Player;
using Treadstorm.Game.Road;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>
/// What the obstacle kinds share: the settings of health, armour, score, look, blasts and scorch
/// marks, and how one is stood in a tile (its stats component, skin, blasts, decals and body).
/// Each kind adds its stats component and what else makes it that kind.
/// </summary>
public abstract class ObstacleKind : ContentKind
{
    // The settings every obstacle that can be shot down takes.
    protected static readonly Setting<float> Score = Setting.Number("score");
    protected static readonly Setting<string> Sprite = Setting.Sprite("sprite");
    protected static readonly Setting<Vector2> Size = Setting.Size("size");
    protected static readonly Setting<bool> Group = Setting.YesNo("group", false);
    protected static readonly Setting<int> Explosions = Setting.Count("explosions", 0, ContentLoader.MaximumPoints, 0);
    protected static readonly Setting<float> MinTime = Setting.NotNegative("mintime", 0.1f);
    protected static readonly Setting<float> MaxTime = Setting.NotNegative("maxtime", 0.2f);
    protected static readonly Setting<float> DecalDelay = Setting.NotNegative("decaldelay", 0.1f);
    protected static readonly Setting<int> Decals = Setting.Count("decals", 0, ContentLoader.MaximumPoints, 0);

    /// <summary>The settings every obstacle that can be shot down takes, for a kind's own list.</summary>
    protected static List<Setting> Common() => new()
    {
        Health,
        Armor,
        Score,
        Sprite,
        Size,
        Group,
        Explosions,
        MinTime,
        MaxTime,
        DecalDelay,
        Decals,
    };

    internal const int DecalOrder = -50;
    internal const int ObstacleOrder = 10;
    internal const int HouseOrder = 12;
    internal const int ExplosionOrder = 30;

    public override void Check(LegendEntry entry, List<ContentProblem> problems)
    {
        float min = MinTime.Or(entry, 0), max = MaxTime.Or(entry, 0);
        if (min > max)
            problems.Add(new(entry.At.File, entry.At.Line, entry.At.Column, $"\"{entry.Name}\" has mintime {min} above maxtime {max}"));
    }

    /// <summary>Adds the kind's stats component to the obstacle's entity.</summary>
    protected abstract Obstacle AddStat(Entity e);

    /// <summary>What else the kind puts on the entity once its stats are set.</summary>
    protected virtual void Finish(Entity e, Obstacle stat, LegendEntry entry, KindContext context) { }

    /// <summary>The kind's body: a box over its footprint unless it says otherwise.</summary>
    protected virtual void AddBody(Entity e, LegendEntry entry)
    {
        var size = Size.Of(entry);
        e.AddComponent<BoxCollider>().Size = new Vector3(size.X, 1, size.Y);
    }

    protected virtual int Order => ObstacleOrder;

    /// <summary>Health the obstacle starts with.</summary>
    protected virtual float StartHealth(LegendEntry entry) => Health.Of(entry);

    /// <summary>What the thing sounds like as it goes: a big blast for what is more than two units
    /// across, a small one for the rest; a kind made of something else says so.</summary>
    protected virtual string BreakSound(float across) => across > 2 ? Sounds.Explosion : Sounds.SmallExplosion;

    public override KindPiece Prepare(KindContext context, LegendEntry entry)
    {
        var world = context.World;
        var size = Size.Of(entry);
        float across = MathF.Max(size.X, size.Y);
        int explosions = Explosions.Or(entry, 0), decals = Decals.Or(entry, 0);
        Entity? explosion = null, decal = null;
        if (explosions > 0)
            explosion = world.Templates.Define($"Explosion {entry.Name}", root =>
            {
                var r = root.AddComponent<SpriteRenderer>();
                r.Sprite = Sprites.Explosion;
                r.Size = new Vector2(across * 0.8f + 0.5f);
                r.Order = ExplosionOrder;
                r.Color = Color4.FromHex("#FFB347");
                var puff = root.AddComponent<ExplosionPuff>();
                puff.Lifetime = 0.6f;
                puff.DebrisColor = ChipBurst.ColourFor(Sprite.Of(entry));
                root.AddComponent<SoundOnAppear>().Sound =
                    SoundTemplates.OneShot(world, BreakSound(across), 0.6f);
            });
        if (decals > 0)
            decal = world.Templates.Define($"Decal {entry.Name}", root =>
            {
                var r = root.AddComponent<SpriteRenderer>();
                r.Sprite = Sprites.Decal;
                r.Size = size * (decals > 1 ? 0.7f : 1.1f);
                r.Order = DecalOrder;
                r.Color = new Color4(1, 1, 1, 0.85f);
                root.AddComponent<DriftingThing>();
                DriftingThing.Sweepable(root, r.Size);
            });
        return new Piece(this, entry, context, explosion, decal);
    }

    private sealed class Piece : KindPiece
    {
        private readonly ObstacleKind _kind;
        private readonly LegendEntry _entry;
        private readonly KindContext _context;
        private readonly Entity? _explosion, _decal;

        public Piece(ObstacleKind kind, LegendEntry entry, KindContext context, Entity? explosion, Entity? decal)
        {
            _kind = kind;
            _entry = entry;
            _context = context;
            _explosion = explosion;
            _decal = decal;
        }

        public override void AddTo(Entity tile, Vector3 at, float facing)
        {
            var entry = _entry;
            var size = Size.Of(entry);
            var e = tile.CreateChild(entry.Name);
            e.Transform.LocalPosition = at;
            e.Layer = Layers.Obstacle;

            var skin = e.CreateChild("Skin");
            var sprite = skin.AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Of(entry);
            sprite.Size = size;
            sprite.Order = _kind.Order;
            sprite.CastShadow = true;

            var stat = _kind.AddStat(e);
            stat.Skin = skin;
            stat.CurrentHealth = _kind.StartHealth(entry);
            stat.Armor = Armor.Or(entry, 0);
            stat.DeathScore = Score.Or(entry, 0);
            stat.MinTime = MinTime.Or(entry, 0.1f);
            stat.MaxTime = MaxTime.Or(entry, 0.2f);
            stat.DecalDelay = DecalDelay.Or(entry, 0.1f);
            int explosions = Explosions.Or(entry, 0), decals = Decals.Or(entry, 0);
            if (_explosion is not null) stat.ExplosionTemplate = _explosion;
            if (_decal is not null) stat.Decal.Add(_decal);
            for (int k = 0; k < explosions; k++)
                stat.ExplosionPoint.Add(Point(e, $"ExplosionPoint{k + 1}", Spread(k, explosions, size)));
            if (decals > 1)
                for (int k = 0; k < decals; k++)
                    stat.DestroyDecalPoint.Add(Point(e, $"DecalPoint{k + 1}", Spread(k + 1, decals + 1, size)));

            _kind.Finish(e, stat, entry, _context);
            // Solid: the ground carries it into the tank, which is held back until it shoots or steers.
            _kind.AddBody(e, entry);
        }
    }

    private static Entity Point(Entity parent, string name, Vector3 at)
    {
        var p = parent.CreateChild(name);
        p.Transform.LocalPosition = at;
        return p;
    }

    // Blasts and scorch marks spread over the obstacle's footprint rather than piling up in its middle.
    internal static Vector3 Spread(int k, int n, Vector2 size)
    {
        if (n <= 1) return Vector3.Zero;
        float angle = k * MathF.Tau / n + 0.6f;
        return new Vector3(MathF.Cos(angle) * size.X * 0.3f, 0, MathF.Sin(angle) * size.Y * 0.3f);
    }
}
