namespace Treadstorm.Host;

/// <summary>What a headless run saw.</summary>
public sealed record HeadlessResult(long Frames, double GameSeconds, int Exceptions, int MaxEntities, int EntitiesAtEnd, ulong StateHash);

/// <summary>
/// Runs a world with no window: a fixed real delta per frame and scripted input. The same seed,
/// the same build of the world and the same script give the same result.
/// </summary>
public static class HeadlessHost
{
    public const float DefaultDelta = 1f / 60f;

    public static HeadlessResult Run(World world, int frames, float delta = DefaultDelta, IInputScript? script = null,
        Func<World, bool>? stopWhen = null)
    {
        int maxEntities = world.EntityCount;
        long ran = 0;
        for (int f = 0; f < frames; f++)
        {
            script?.Fill(world.Time.FrameCount, world, world.Input.Next);
            world.RunFrame(delta);
            ran++;
            if (world.EntityCount > maxEntities) maxEntities = world.EntityCount;
            if (world.App.QuitRequested || (stopWhen?.Invoke(world) ?? false)) break;
        }
        return new HeadlessResult(ran, world.Time.TimeSinceStart, world.ExceptionCount, maxEntities, world.EntityCount, StateHash(world));
    }

    /// <summary>A fingerprint of every live entity's name, activity and placement, the clock and the
    /// random source. It is the same in every process (no per-process string hashing), so two runs
    /// can be compared across launches.</summary>
    public static ulong StateHash(World world)
    {
        var h = new Fnv();
        var entities = world.Entities;
        for (int i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            if (e.IsDestroyed) continue;
            foreach (var ch in e.Name) h.Mix(ch);
            h.Mix(e.ActiveInWorld ? 1UL : 0UL);
            var p = e.Transform.Position;
            h.Mix(BitConverter.SingleToUInt32Bits(p.X));
            h.Mix(BitConverter.SingleToUInt32Bits(p.Y));
            h.Mix(BitConverter.SingleToUInt32Bits(p.Z));
            var r = e.Transform.Rotation;
            h.Mix(BitConverter.SingleToUInt32Bits(r.X));
            h.Mix(BitConverter.SingleToUInt32Bits(r.Y));
            h.Mix(BitConverter.SingleToUInt32Bits(r.Z));
            h.Mix(BitConverter.SingleToUInt32Bits(r.W));
        }
        h.Mix(BitConverter.DoubleToUInt64Bits(world.Time.TimeSinceStart));
        h.Mix(world.Random.StateHash);
        return h.Value;
    }

    private struct Fnv
    {
        public ulong Value;

        public Fnv() => Value = 14695981039346656037UL;

        public void Mix(ulong v)
        {
            Value ^= v;
            Value *= 1099511628211UL;
        }
    }
}
