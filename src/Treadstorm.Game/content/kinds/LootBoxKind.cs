using Treadstorm.Host;
using Treadstorm.Game.Weapons;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>A weapon loot box: it holds one of the towers its line says yes to, chosen when it
/// appears, and the tank that drives into it mounts that tower.</summary>
public sealed class LootBoxKind : PickupKind
{
    public override string Name => "lootbox";

    // Each tower a box may hold, by its setting.
    private static readonly (string Key, string Template, string Label)[] Towers =
    {
        ("double", PlayerContent.DoubleGunTower, "DOUBLE GUN"),
        ("machine", PlayerContent.MachineGunTower, "MACHINE GUN"),
        ("sonic", PlayerContent.SonicGunTower, "SONIC GUN"),
        ("rockets", PlayerContent.RocketTower, "ROCKETS"),
        ("beam", PlayerContent.BeamTower, "BEAM CANNON"),
    };

    public override IReadOnlyList<Setting> Settings { get; } = Towers.Select(t => Setting.YesNo(t.Key, false)).ToArray();

    public override void Check(LegendEntry entry, List<ContentProblem> problems)
    {
        if (!Towers.Any(t => entry.YesNo(t.Key)))
            problems.Add(new(entry.At.File, entry.At.Line, entry.At.Column,
                $"\"{entry.Name}\" holds no tower; say yes to one or more of {string.Join(", ", Towers.Select(t => t.Key))}"));
    }

    protected override void Build(Entity root, LegendEntry entry, KindContext context)
    {
        var world = context.World;
        Trigger(root, 0.5f);
        var box = root.AddComponent<WeaponBox>();
        box.Lifetime = context.Tuning.Pickups.WeaponBox;
        string label = "NEW TOWER";
        int held = 0;
        foreach (var (key, template, name) in Towers)
        {
            if (!entry.YesNo(key) || !world.Templates.TryGet(template, out var tower)) continue;
            box.Towers.Add(tower);
            label = name;
            held++;
        }
        // A box of one tower names it; a mixed box says what it is.
        box.NotificationText = held == 1 ? label : "NEW TOWER";
        box.NotificationEntity = Label(world);
        box.NotificationTimer = LabelSeconds;
        box.NotificationMoveSpeed = LabelSpeed;
        box.VectorPointX = 1f;
        box.VectorPointZ = 2f;
        box.SoundPickUp = Sound(world, Sounds.TowerPickup, 0.8f);
        Sprite(root, "Ring", Sprites.PickupRing, 1.1f, PickupOrder - 1, Color4.FromHex("#FFC857"));
        Sprite(root, "Look", Sprites.LootBox, 0.75f, PickupOrder);
    }
}
