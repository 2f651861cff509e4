using System.Numerics;
using Treadstorm.Host;
using Treadstorm.Game.Buffs;
using Treadstorm.Game.Player;
using Treadstorm.Game.Session;

namespace Treadstorm.Game.Tests;

/// <summary>
/// The player rig with a buff runner on the tank: five slots with bare icon and timer widgets, a
/// flight point under each, base speeds of 6 and 14, and helpers that make buff templates in code.
/// </summary>
internal sealed class BuffRig : IDisposable
{
    public readonly PlayerRig Rig;
    public readonly BuffRunner Runner;

    public BuffRig()
    {
        Rig = new PlayerRig();
        Pace.Of(Sup.World)!.KeepLimitsAsBase();
        Runner = Rig.Tank.AddComponent<BuffRunner>();
        Runner.Tank = Rig.Stat;
        for (int k = 0; k < 5; k++)
        {
            var icon = World.CreateEntity("Icon" + k);
            icon.AddComponent<UiImage>().Color = Color4.White.WithAlpha(0);
            var bar = World.CreateEntity("Bar" + k);
            bar.AddComponent<UiSlider>();
            bar.SetActive(false);
            Runner.UIBuffTexture.Add(icon);
            Runner.UIBuffText.Add(bar);
            Runner.BuffInUI.Add(null);
            var point = World.CreateEntity("Point" + k);
            point.Transform.Position = new Vector3(-3 + k, 0, -7);
            Runner.PointMoveBuff.Add(point);
        }
    }

    public World World => Rig.World;
    public SessionController Sup => Rig.Sup;
    public PlayerTankStats Stat => Rig.Stat;

    public void Step(int frames = 1) => Rig.Step(frames);

    /// <summary>A buff template of kind <typeparamref name="T"/>.</summary>
    public Entity Template<T>(string name, float seconds, Action<T>? setup = null, bool show = true) where T : Buff, new() =>
        World.Templates.Define(name + "Buff" + _count++, e =>
        {
            var b = e.AddComponent<T>();
            b.KindName = name;
            b.Icon = "icon_" + name;
            b.TimeOfBuff = seconds;
            b.MaxTimeOfBuffGUI = seconds;
            b.ShowBuff = show;
            setup?.Invoke(b);
        });

    private int _count;

    /// <summary>Hands the template over as a pickup would; returns the running instance.</summary>
    public Buff Give(Entity template) => PickupKit.Grant(Runner, template)!;

    public T Give<T>(string name, float seconds, Action<T>? setup = null) where T : Buff, new() =>
        (T)Give(Template(name, seconds, setup));

    public string[] SlotNames()
    {
        var names = new string[5];
        for (int k = 0; k < 5; k++) names[k] = Runner.Buff(k)?.KindName ?? "-";
        return names;
    }

    public UiImage Icon(int k) => Runner.UIBuffTexture[k].GetComponent<UiImage>()!;
    public UiSlider Bar(int k) => Runner.UIBuffText[k].GetComponent<UiSlider>()!;

    public void Dispose() => Rig.Dispose();
}
