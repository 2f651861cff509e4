using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>
/// A good pickup granting one buff: touched, it floats its label, plays its sound, and its copy flies
/// to the buff's slot. Each buff has a kind of its own below, with the settings that buff takes.
/// </summary>
public abstract class BuffPickupKind : PickupKind
{
    /// <summary>The label floated on pickup.</summary>
    protected abstract string LabelText { get; }

    /// <summary>The slot icon, also drawn on the pickup.</summary>
    protected abstract string Icon { get; }

    /// <summary>The chime of the pickup taken.</summary>
    protected virtual string PickupSound => Sounds.Buff;

    /// <summary>The buff's own template.</summary>
    protected abstract Entity BuffTemplate(World world, LegendEntry entry);

    /// <summary>How long the buff lasts; every buff pickup takes it.</summary>
    protected static readonly Setting<float> Seconds = Setting.Positive("seconds");

    protected override void Build(Entity root, LegendEntry entry, KindContext context)
    {
        var world = context.World;
        var key = $"Buff {entry.Name}";
        var buff = world.Templates.TryGet(key, out var t) ? t : BuffTemplate(world, entry);
        Trigger(root, 0.45f);
        var p = root.AddComponent<BuffPickup>();
        p.BuffTemplates.Add(buff);
        p.Lifetime = context.Tuning.Pickups.Lifetime;
        p.CopyLifetime = context.Tuning.Pickups.CopyLifetime;
        p.Buff = buff;
        p.FlightSpeed = CopySpeed;
        p.NotificationEntity = Label(world);
        p.NotificationText = LabelText;
        p.NotificationTimer = LabelSeconds;
        p.NotificationMoveSpeed = LabelSpeed;
        p.VectorPointX = 1f;
        p.VectorPointZ = 2f;
        p.SoundPickUp = Sound(world, PickupSound, 0.7f);
        Sprite(root, "Ring", Sprites.PickupRing, 0.95f, PickupOrder - 1, Color4.FromHex("#66BB6A"));
        p.Icon = Sprite(root, "Icon", Icon, 0.7f, PickupOrder);
    }
}
