using Treadstorm.Host;
using Treadstorm.Game.Player;

namespace Treadstorm.Game.Buffs;

/// <summary>
/// The player tank's buffs: the templates handed over by pickups, the running instances and the
/// five on-screen slots that show them. Slots stay packed toward the first one; a buff whose name is
/// already shown takes over that slot; a damage buff in a slot is handed to the tower mounted now, so
/// it follows a tower mounted while it runs.
/// </summary>
/// <remarks>
/// A buff that arrives while all five slots hold other kinds waits, running, for the first slot that
/// frees up. The runner also keeps every instance it started until it ends, so clearing the buffs
/// reaches the waiting ones and those pushed out of their slot by a newer one of the same name.
/// </remarks>
public sealed class BuffRunner : Component
{
    /// <summary>The player tank's stats.</summary>
    public PlayerTankStats? Tank;

    // Buff templates handed over and not yet activated.
    private readonly List<Entity> _handedOver = new();
    private Entity? _activatedTemplate;

    /// <summary>One icon widget per slot, in slot order.</summary>
    public List<Entity> UIBuffTexture = new();

    /// <summary>One timer bar per slot, in slot order.</summary>
    public List<Entity> UIBuffText = new();
    private Entity? _waiting;

    // The slot examined next when placing a new buff.
    private int _nextSlot;

    /// <summary>The slot the last placed buff went to.</summary>
    public int LastPlacedSlot { get; private set; }

    /// <summary>The slots: entry k is the buff instance shown in slot k, or empty.</summary>
    public List<Entity?> BuffInUI = new();

    /// <summary>For each slot, where a collected pickup's copy flies to.</summary>
    public List<Entity> PointMoveBuff = new();

    // The slot the slot walk examines next.
    private int _walkSlot;

    // Every instance started and not ended yet, in start order.
    private readonly List<Buff> _running = new();

    /// <summary>The instance the last activation created.</summary>
    public Buff? LastActivated { get; private set; }

    /// <summary>Buffs granted by pickups and loot over the runner's life (hazards not counted).</summary>
    public int BuffsTaken { get; private set; }

    /// <summary>Instances started and not ended yet.</summary>
    public IReadOnlyList<Buff> Running => _running;

    /// <summary>The slot the slot walk examines next (0: it starts over).</summary>
    internal int WalkSlot => _walkSlot;

    /// <summary>Hands a buff template over to the tank; <see cref="ActivatedBuff"/> activates it.</summary>
    public void HandOver(Entity template) => _handedOver.Add(template);

    /// <summary>Activates the first template handed over: a running instance is made of it and waits
    /// for a slot. A template without a buff on it changes nothing.</summary>
    public void ActivatedBuff()
    {
        if (_handedOver.Count == 0) return;
        _activatedTemplate = _handedOver[0];
        if (!_activatedTemplate.IsAlive() || _activatedTemplate.GetComponent<Buff>() is not { } kind) return;
        _nextSlot = 0;
        _waiting = Instantiate(_activatedTemplate, _activatedTemplate.Transform.Position, _activatedTemplate.Transform.Rotation);
        _handedOver.Clear();
        LastActivated = _waiting.GetComponent<Buff>();
        // Hazards (mines, debris, the drag) hand over buffs too, but a player does not take those.
        if (!kind.LeftByHazard) BuffsTaken++;
    }

    public override void OnTick()
    {
        int count = BuffInUI.Count;

        // The slot walk climbs one shown buff per frame and rests on one that follows the mounted
        // tower (the damage buff), handing it to the tower mounted now; the slots are placed and
        // drawn on the frames it does not climb.
        int s = _walkSlot;
        var scanned = s < count ? Buff(s) : null;
        if (scanned is { FollowsMountedTower: true })
        {
            if (Tank is not null) scanned.AttachBuff(Tank);
        }
        else if (scanned is not null)
        {
            _walkSlot = s + 1;
            return;
        }
        else _walkSlot = 0;

        Place(count);
        SlotPass(count);
    }

    // One slot examined per frame: the first that is empty or shows a buff of the same name.
    private void Place(int count)
    {
        if (_waiting is null) return;
        var waiting = _waiting.GetComponent<Buff>();
        if (waiting is null || !waiting.IsRunning)
        {
            // Ended before it found a slot: nothing left to show.
            RemoveBuff();
            return;
        }
        if (count == 0) return;
        if (_nextSlot >= count) _nextSlot = 0; // all taken: keep looking until one frees up
        int k = _nextSlot;
        var there = Buff(k);
        if (there is null || there.KindName == waiting.KindName)
        {
            // The slots may have packed down under the walk: a buff of this name shown below the
            // empty slot found keeps its place and hands it over, so a name is never shown twice.
            if (there is null)
                for (int j = 0; j < count; j++)
                    if (Buff(j) is { } same && same.KindName == waiting.KindName) { k = j; break; }
            BuffInUI[k] = _waiting;
            RemoveBuff();
            LastPlacedSlot = k;
        }
        else _nextSlot = k + 1;
    }

    private void SlotPass(int count)
    {
        for (int slot = 0; slot < count; slot++)
        {
            var buff = Buff(slot);
            var icon = slot < UIBuffTexture.Count ? UIBuffTexture[slot]?.GetComponent<UiImage>() : null;
            var bar = slot < UIBuffText.Count ? UIBuffText[slot] : null;
            if (buff is not null)
            {
                if (buff.ShowBuff)
                {
                    if (icon is not null)
                    {
                        icon.Texture = buff.Icon;
                        icon.Color = Color4.White;
                    }
                    if (bar.IsAlive())
                    {
                        if (!bar!.ActiveSelf) bar.SetActive(true);
                        if (bar.GetComponent<UiSlider>() is { } slider)
                        {
                            slider.MaxValue = buff.MaxTimeOfBuffGUI;
                            slider.Value = TimerShown(buff.TimeOfBuff);
                        }
                        // The seconds left, written on the slot, rounded up so "0" never shows on a running buff.
                        if (bar.GetComponentInChildren<UiText>() is { } seconds)
                            seconds.Text = SecondsText(buff.TimeOfBuff);
                    }
                }
            }
            else
            {
                BuffInUI[slot] = null;
                if (icon is not null)
                {
                    icon.Color = Color4.White.WithAlpha(0);
                    icon.Texture = "";
                }
                if (bar.IsAlive() && bar!.ActiveSelf) bar.SetActive(false);
            }

            // Packing: a buff above a gap moves down one slot.
            if (slot > 0 && buff is not null && Buff(slot - 1) is null)
            {
                BuffInUI[slot - 1] = BuffInUI[slot];
                BuffInUI[slot] = null;
            }
        }
    }

    private static readonly string[] Seconds = Enumerable.Range(0, 100).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The whole seconds left as the slot writes them, without making a new string each frame.</summary>
    public static string SecondsText(float timeOfBuff)
    {
        int n = (int)MathF.Ceiling(MathF.Max(0, timeOfBuff));
        return n < Seconds.Length ? Seconds[n] : "99+";
    }

    /// <summary>The seconds a timer bar shows: the nearest whole second, halves to the even one.</summary>
    public static float TimerShown(float timeOfBuff) => MathF.Round(timeOfBuff, MidpointRounding.ToEven);

    /// <summary>Ends every running buff at once (shown, waiting, or pushed out of its slot), each
    /// undoing its effect, and empties the slots.</summary>
    public void ClearBuffs()
    {
        for (int k = 0; k < BuffInUI.Count; k++)
        {
            var b = Buff(k);
            if (b is not null) b.EndBuff();
        }
        for (int k = _running.Count - 1; k >= 0; k--)
        {
            if (k < _running.Count) _running[k].EndBuff();
        }
        _running.Clear();
        RemoveBuff();
        _nextSlot = 0;
        _walkSlot = 0;
    }

    /// <summary>Forgets the pending activation.</summary>
    public void RemoveBuff()
    {
        _handedOver.Clear();
        _waiting = null;
        _activatedTemplate = null;
    }

    /// <summary>The slot that shows <paramref name="buff"/> now, or -1.</summary>
    public int SlotOf(Buff? buff)
    {
        if (buff is null) return -1;
        for (int k = 0; k < BuffInUI.Count; k++)
            if (BuffInUI[k] == buff.Entity && !buff.Entity.IsDestroyed) return k;
        return -1;
    }

    /// <summary>The running buff in slot <paramref name="k"/>, or null when the slot reads empty.</summary>
    public Buff? Buff(int k)
    {
        var e = BuffInUI[k];
        if (!e.IsAlive() || e!.IsDestroying) return null;
        var b = e.GetComponent<Buff>();
        return b is not null && b.IsRunning ? b : null;
    }

    internal void Track(Buff buff)
    {
        if (!_running.Contains(buff)) _running.Add(buff);
    }

    internal void Forget(Buff buff) => _running.Remove(buff);

    /// <summary>Whether a buff of kind <typeparamref name="T"/> is still running.</summary>
    public bool AnyRunning<T>() where T : Buff
    {
        foreach (var b in _running)
            if (b is T && b.IsRunning) return true;
        return false;
    }

    /// <summary>
    /// Sets both tank speeds from their base values and the buffs still running that change them
    /// (<see cref="Buffs.Buff.SpeedChange"/>): the newest boost wins over any slowdown; without one,
    /// every running slowdown (a mine's) scales them down.
    /// </summary>
    public void RefreshSpeeds()
    {
        var pace = Pace.Of(World);
        if (pace is null) return;
        float min = pace.BaseMinTankSpeed, max = pace.BaseMaxTankSpeed;
        SpeedChange? boost = null;
        foreach (var b in _running)
            if (b.SpeedChange is { IsBoost: true } a && b.IsRunning) boost = a;
        if (boost is { } up)
        {
            min += up.PlusMin;
            max += up.PlusMax;
        }
        else
        {
            foreach (var b in _running)
            {
                if (b.SpeedChange is { IsSlowdown: true } down && b.IsRunning)
                {
                    min *= down.Factor;
                    max *= down.Factor;
                }
            }
        }
        pace.SetTankLimits(min, max);
    }
}
