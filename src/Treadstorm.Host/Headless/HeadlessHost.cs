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

    /// <summary>A fingerprint of every live entity's name, activity and placement.</summary>
    public static ulong StateHash(World world)
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v)
        {
            h ^= v;
            h *= 1099511628211UL;
        }
        foreach (var e in world.Entities)
        {
            if (e.IsDestroyed) continue;
            Mix((ulong)e.Name.GetHashCode(StringComparison.Ordinal));
            Mix(e.ActiveInWorld ? 1UL : 0UL);
            var p = e.Transform.Position;
            Mix(BitConverter.SingleToUInt32Bits(p.X));
            Mix(BitConverter.SingleToUInt32Bits(p.Y));
            Mix(BitConverter.SingleToUInt32Bits(p.Z));
            var r = e.Transform.Rotation;
            Mix(BitConverter.SingleToUInt32Bits(r.Y));
            Mix(BitConverter.SingleToUInt32Bits(r.W));
        }
        Mix(BitConverter.DoubleToUInt64Bits(world.Time.TimeSinceStart));
        return h;
    }
}
