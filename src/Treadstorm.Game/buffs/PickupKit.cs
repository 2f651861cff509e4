using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;
using Treadstorm.Game.Ui;

namespace Treadstorm.Game.Buffs;

/// <summary>What every pickup does the same way: hand a buff to the tank, float a label up, play a
/// sound that outlives the pickup.</summary>
public static class PickupKit
{
    /// <summary>Hands <paramref name="template"/> to the runner and activates it; returns the running
    /// instance, or null when the template carries no buff.</summary>
    public static Buff? Grant(BuffRunner runner, Entity? template)
    {
        if (!template.IsAlive()) return null;
        var buff = template!.GetComponent<Buff>();
        if (buff is null) return null;
        buff.Tank = runner.Tank;
        runner.HandOver(template);
        runner.ActivatedBuff();
        return runner.LastActivated;
    }

    /// <summary>A floating label from <paramref name="template"/> at <paramref name="at"/>.</summary>
    public static Entity? Label(World world, Entity? template, Vector3 at, string text, float timer, float speed, float vectorX, float vectorZ)
    {
        if (!template.IsAlive()) return null;
        var label = world.Instantiate(template!, at, template!.Transform.Rotation);
        if (label.GetComponent<TextLabel>() is { } t) t.Text = text;
        if (label.GetComponent<FloatingLabel>() is { } n)
        {
            n.DeadTimer = timer;
            n.Speed = speed;
            n.VectorPointX = vectorX;
            n.VectorPointZ = vectorZ;
        }
        return label;
    }

    /// <summary>A copy of <paramref name="sound"/> plays, so the pickup may go at once.</summary>
    public static AudioSource? Play(World world, AudioSource? sound)
    {
        if (!sound.IsAlive()) return null;
        var copy = world.Instantiate(sound!, sound!.Transform.Position, sound.Transform.Rotation);
        copy.Play();
        return copy;
    }

    /// <summary>Queues a line on the HUD's message strip.</summary>
    public static void Notify(World world, string text, float timer)
    {
        var screens = SessionScreens.Of(world);
        var queue = screens?.MessageLine ?? screens?.GetComponent<MessageLine>();
        if (queue is null || string.IsNullOrEmpty(text)) return;
        queue.NotificationList.Add(new QueuedMessage { NotificationText = text, NotificationTimer = timer });
    }

    /// <summary>Drifts <paramref name="t"/> back with the ground, unless it stands on a tile, which
    /// carries it already.</summary>
    public static void Drift(Transform t, float dt)
    {
        if (t.Parent is not null) return;
        float speed = Pace.Of(t.Entity.World)?.GroundSpeed ?? 0f;
        var p = t.Position;
        t.Position = MathX.MoveTowards(p, new Vector3(p.X, p.Y, -100f), speed * dt);
    }
}
