using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Content.Kinds;
using Treadstorm.Game.Names;

namespace Treadstorm.Game.Events;

/// <summary>
/// What both attack kinds stand on a tile: an invisible starter volume that the road carries into
/// the event sensor at the top of the view. The kind fills in the attack's tuning.
/// </summary>
internal sealed class EventStarterPiece : KindPiece
{
    // Most of a cell, so neighbouring starters never touch.
    private static readonly Vector3 StarterBox = new(0.9f, 1, 0.9f);

    private readonly string _name;
    private readonly Action<EventStarter> _fill;

    public EventStarterPiece(string name, Action<EventStarter> fill)
    {
        _name = name;
        _fill = fill;
    }

    public override void AddTo(Entity tile, Vector3 at, float facing)
    {
        var e = tile.CreateChild(_name);
        e.Transform.LocalPosition = at;
        e.Layer = Layers.Event;
        var box = e.AddComponent<BoxCollider>();
        box.Size = StarterBox;
        box.IsTrigger = true;
        _fill(e.AddComponent<EventStarter>());
    }

    /// <summary>Refuses tuning that would leave the player less than a second between the warning
    /// and the missile: nothing flies before the aiming time and the firing delay are over.</summary>
    public static void CheckWarning(LegendEntry entry, Setting<float> aim, Setting<float> delay, List<ContentProblem> problems)
    {
        float lead = aim.Of(entry) + delay.Of(entry);
        if (lead >= MinimumWarning) return;
        var at = entry.PlaceOf(entry.Written(delay.Key) ? delay.Key : aim.Key);
        problems.Add(new(at.File, at.Line, at.Column,
            $"\"{entry.Name}\" fires {lead:0.##} s after its warning shows (aim + delay); a player needs at least {MinimumWarning:0} s"));
    }

    public const float MinimumWarning = 1f;
}
