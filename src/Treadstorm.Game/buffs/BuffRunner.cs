using Treadstorm.Host;

namespace Treadstorm.Game;

/// <summary>
/// The player tank's buffs: the templates handed over by pickups, the running instances and the
/// five on-screen slots that show them.
/// </summary>
public sealed class BuffRunner : Component
{
    /// <summary>The player tank's stats.</summary>
    public Player_Tank_Stat? stat;

    /// <summary>Buff templates handed over and not yet activated.</summary>
    public List<Entity> BuffsOnTank = new();
#pragma warning disable CS0169, CS0414 // working state of the slot placement, used as the buffs arrive
    private Entity? activeBuff;

    /// <summary>One icon widget per slot, in slot order.</summary>
    public List<Entity> UIBuffTexture = new();

    /// <summary>One timer bar per slot, in slot order.</summary>
    public List<Entity> UIBuffText = new();
    private Entity? unListBuff;
    private bool slot, slot1, slot2, slot3, slot4;

    /// <summary>The slot examined next when placing a new buff.</summary>
    public int ListInt;

    /// <summary>The slot the last placed buff went to; pickups read it.</summary>
    public int pointTrigger;

    /// <summary>The slots: entry k is the buff instance shown in slot k, or empty.</summary>
    public List<Entity?> BuffInUI = new();

    /// <summary>For each slot, where a collected pickup's copy flies to.</summary>
    public List<Entity> PointMoveBuff = new();
    private int i;

    /// <summary>False from an activation until its instance has a slot.</summary>
    public bool SavePos;
    private int localCheckenp;
#pragma warning restore CS0169, CS0414

    /// <summary>Ends every buff shown in a slot; each undoes its effect in its own next frame.</summary>
    public void ClearBuffs()
    {
        for (int k = 0; k < BuffInUI.Count; k++)
        {
            var e = BuffInUI[k];
            if (!e.IsAlive()) continue;
            var buff = e!.GetComponent<BuffGeneral>();
            if (buff is not null) buff.TimeOfBuff = 0;
        }
    }
}
