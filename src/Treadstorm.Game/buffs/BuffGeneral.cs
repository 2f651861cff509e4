using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// Base of every timed buff. A buff kind sits alone on a small template entity; the tank's
/// <see cref="BuffRunner"/> makes a running copy of it, which applies its effect, counts its own time
/// down and ends itself.
/// </summary>
public abstract class BuffGeneral : Component
{
    /// <summary>The tank the buff acts on; written into the template just before activation.</summary>
    public Player_Tank_Stat? stat;
    public float FixedTime;

    /// <summary>Seconds left; the buff ends at 0 or less.</summary>
    public float TimeOfBuff;

    /// <summary>The full length of the slot's timer bar.</summary>
    public float MaxTimeOfBuffGUI;

    /// <summary>The slot icon (a texture name); it also tells an arriving pickup which buff it carries.</summary>
    public string icon = "";

    /// <summary>Two buffs with the same name count as the same kind for the slots.</summary>
    public string name = "";

    /// <summary>The slot shows this buff's icon and timer only while this is set.</summary>
    public bool ShowBuff;

    /// <summary>Kinds replace this with their own creation step, which attaches the buff; an instance
    /// then starts with the template's <see cref="ShowBuff"/>.</summary>
    public override void OnCreate() => ShowBuff = false;

    /// <summary>Applies (or applies again) the buff's effect to <paramref name="stat"/>.</summary>
    public virtual void AttachBuff(Player_Tank_Stat stat) { }
}
