using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Enemies;
using Treadstorm.Game.Ui;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>
/// What a unit leaves behind, for the kinds of units to share: the loot table it rolls (one
/// template per table of loot.txt, made the first time a unit names it) and the coins it scatters.
/// </summary>
internal static class LootDrops
{
    internal static readonly Setting<string> Loot = Setting.LootTable("loot");
    internal static readonly Setting<int> Coins = Setting.Count("coins", 0, 20, 2);
    internal static readonly Setting<float> CoinValue = Setting.NotNegative("coinvalue", 10);

    /// <summary>The settings a unit kind takes for its drops: loot=, coins=, coinvalue=.</summary>
    public static IEnumerable<Setting> Settings() =>
    [
        Loot,
        Coins,
        CoinValue,
    ];

    /// <summary>Sets the unit's coin, coin count and loot table from its legend line.</summary>
    public static void Apply(EnemyUnit unit, LegendEntry entry, KindContext context)
    {
        int coins = Coins.Of(entry);
        unit.Coin = coins > 0 ? Coin(context, CoinValue.Of(entry)) : null;
        unit.ExtraCoins = coins - 1;
        unit.LootTable = Table(context, Loot.Of(entry));
    }

    public static Entity? Table(KindContext context, string name)
    {
        if (name.Length == 0) return null;
        var key = "LootTable " + name;
        if (context.World.Templates.TryGet(key, out var t)) return t;
        var def = context.Data.FindLootTable(name);
        if (def is null) return null;
        return context.World.Templates.Define(key, root =>
        {
            var table = root.AddComponent<DropTable>();
            table.ChanceDrop = def.Chance;
            foreach (var d in def.Drops)
            {
                var drop = context.FindPiece(d.Name)?.DropTemplate;
                if (drop is not null) table.LootTable.Add(new DropTable.Entry { Loot = drop, Weight = d.Weight });
            }
        });
    }

    public static Entity Coin(KindContext context, float value)
    {
        var world = context.World;
        var key = $"Coin {value}";
        if (world.Templates.TryGet(key, out var t)) return t;
        var label = world.Templates.TryGet("CoinLabel", out var l) ? l : world.Templates.Define("CoinLabel", root =>
        {
            var text = root.AddComponent<TextLabel>();
            text.Size = 0.45f;
            text.Color = Color4.FromHex("#FFC857");
            text.Order = 71;
            var drift = root.AddComponent<FloatingLabel>();
            drift.DeadTimer = 0.7f;
            drift.Speed = 1.6f;
            drift.VectorPointZ = 1.5f;
        });
        return world.Templates.Define(key, root =>
        {
            var coin = root.AddComponent<Coin>();
            coin.Speed = context.Tuning.Coins.Homing;
            coin.Value = value;
            coin.Lifetime = context.Tuning.Coins.Lifetime;
            coin.SoundCollect = SoundTemplates.OneShot(world, Sounds.Coin, 0.5f);
            coin.ValueLabel = label;
            var look = root.CreateChild("Look").AddComponent<SpriteRenderer>();
            look.Sprite = Sprites.Coin;
            look.Size = new Vector2(0.35f);
            look.Order = PickupKind.PickupOrder + 2;
            look.CastShadow = true;
        });
    }
}
