using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Content.Kinds;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Tests;

/// <summary>
/// Enemy units built as the road builds them, from a legend line, in a world with the shipped player
/// tank, and stepped in frames of 1/64 s (exact in binary floats).
/// </summary>
internal sealed class EnemyRig : IDisposable
{
    public const float Frame = 1f / 64;

    public readonly PlayerRig Player = new();
    public readonly RunStatistics Stats;
    private readonly KindContext _context;
    private int _made;

    public EnemyRig()
    {
        Layers.SetMatrix(World);
        Stats = Player.Sup.Entity.AddComponent<RunStatistics>();
        _context = new KindContext(World, new WorldData(), new WorldContent.SharedTemplates(World));
        // The tank's own gun stays quiet unless a test wants it.
        Player.Stat.HpRegenCoolDown = 1000;
    }

    /// <summary>Gives the tank a buff runner with five bare slots, so hazards can leave their buffs.</summary>
    public void GiveBuffRunner()
    {
        Pace.Of(World)!.KeepLimitsAsBase();
        var runner = Player.Tank.AddComponent<BuffRunner>();
        runner.Tank = Player.Stat;
        for (int k = 0; k < 5; k++)
        {
            runner.UIBuffTexture.Add(World.CreateEntity("Icon" + k).AddComponent<UiImage>().Entity);
            var bar = World.CreateEntity("Bar" + k);
            bar.AddComponent<UiSlider>();
            runner.UIBuffText.Add(bar);
            runner.BuffInUI.Add(null);
            runner.PointMoveBuff.Add(World.CreateEntity("Point" + k));
        }
    }

    public World World => Player.World;
    public SessionController Sup => Player.Sup;
    public Vector3 TankAt => Player.Tank.Transform.Position;

    /// <summary>The unit of a legend line (name, kind and settings) standing in a tile at <paramref name="at"/>.</summary>
    public T Unit<T>(string kindAndSettings, Vector3 at, float? facing = null) where T : Component
    {
        var entry = ContentLoader.ParseLegendLine(LegendFixture.Complete($"X unit{_made} kind={kindAndSettings}"));
        var piece = entry.KindDef!.Prepare(_context, entry);
        float f = facing ?? entry.NumberOr("facing", 0);
        var tile = World.Templates.Define($"Tile {_made++}", t => piece.AddTo(t, Vector3.Zero, f));
        return World.Instantiate(tile, at, Quaternion.Identity).GetComponentInChildren<T>()!;
    }

    /// <summary>The problems a legend line is refused with (none: it is taken).</summary>
    internal static List<ContentProblem> Problems(string line)
    {
        var problems = new List<ContentProblem>();
        var data = ContentLoader.Parse([("legend.txt", LegendFixture.Complete(line) + "\n")], problems);
        problems.AddRange(ContentChecker.Check(data, []));
        return problems;
    }

    public void Run(float seconds, Action? eachFrame = null, float frame = Frame, Func<bool>? stopWhen = null)
    {
        int frames = (int)MathF.Round(seconds / frame);
        for (int n = 0; n < frames; n++)
        {
            World.RunFrame(frame);
            eachFrame?.Invoke();
            if (stopWhen?.Invoke() == true) return;
        }
    }

    public List<T> Live<T>() where T : Component =>
        World.Entities.Where(e => !e.IsDestroying).Select(e => e.GetComponent<T>()).OfType<T>().ToList();

    public int Count(string name) => World.Entities.Count(e => e.Name.StartsWith(name, StringComparison.Ordinal) && !e.IsDestroying);

    /// <summary>A trigger volume of the given component and layer, across the whole playfield unless sized.</summary>
    public Entity Volume<T>(int layer, Vector3 at, Vector3? size = null) where T : Component, new()
    {
        var v = World.CreateEntity(typeof(T).Name);
        v.Layer = layer;
        v.Transform.Position = at;
        v.AddComponent<T>();
        var box = v.AddComponent<BoxCollider>();
        box.Size = size ?? new Vector3(100, 10, 200);
        box.IsTrigger = true;
        return v;
    }

    public static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180 / MathF.PI;
    }

    public void Dispose() => Player.Dispose();
}
