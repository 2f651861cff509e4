/*
 * Gathers figures while the game runs and turns them into the exit summary's JSON. RunFrame wraps
 * each frame of the world and CountEscaped takes faults caught elsewhere; both feed counters that
 * only grow. SummaryJson then joins these with the world's own figures and the fields the game
 * setup supplies.
 */
using System.Text;
using System.Text.Json;
using Treadstorm.Host;

namespace Treadstorm.Desktop;

/// <summary>What the exit summary reports: frames run, faults seen, how crowded the world got.</summary>
internal sealed class RunStats
{
    public long Frames { get; private set; }
    public int EscapedExceptions { get; private set; }
    public int MaxEntities { get; private set; }

    /// <summary>Runs one frame of the world, keeping the figures; a fault escaping the frame is logged and counted, never fatal.</summary>
    public void RunFrame(World world, float realDelta)
    {
        try
        {
            world.RunFrame(realDelta);
        }
        catch (Exception ex)
        {
            EscapedExceptions++;
            world.Log($"exception escaped frame {world.Time.FrameCount}: {ex}");
        }
        // Reached after a fault too, so a frame that threw still counts and its entities are still
        // measured.
        Frames++;
        int n = world.EntityCount;
        if (n > MaxEntities) MaxEntities = n;
    }

    public void CountEscaped(World world, Exception ex, string where)
    {
        EscapedExceptions++;
        world.Log($"exception in {where}: {ex}");
    }

    public int TotalExceptions(World world) => world.ExceptionCount + EscapedExceptions;

    public string SummaryJson(World world, GameSetup setup)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", Frames);
            w.WriteNumber("game_seconds", Math.Round(world.Time.TimeSinceStart, 3));
            w.WriteNumber("exceptions", TotalExceptions(world));
            // The maximum is sampled only after a frame, so the current count is compared once
            // more in case entities were added since.
            w.WriteNumber("max_entities", Math.Max(MaxEntities, world.EntityCount));
            w.WriteNumber("entities_at_exit", world.EntityCount);
            foreach (var (key, value) in setup.SummaryFields(world))
            {
                // The writer does not reject repeated property names, so a setup field that
                // repeats one of these is dropped and the value above stands.
                if (key is "frames" or "game_seconds" or "exceptions" or "max_entities" or "entities_at_exit") continue;
                WriteValue(w, key, value);
            }
            // Last, so the fields before keep their places: false when progress could not be saved at exit.
            w.WriteBoolean("saved", world.SavedAtExit);
            w.WriteEndObject();
        }
        // The inner using has disposed the writer by now, which flushes its buffer; read earlier,
        // the stream could lack the end of the JSON.
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            // JSON has no NaN or infinity and the writer throws on them, so only finite values
            // match here and the rest become null below. Rounding as a double writes 0.1f as 0.1.
            case float f when float.IsFinite(f): w.WriteNumber(key, Math.Round(f, 3)); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, Math.Round(d, 3)); break;
            case float or double: w.WriteNull(key); break;
            case IConvertible c when value.GetType().IsPrimitive: w.WriteNumber(key, c.ToDecimal(null)); break;
            case IEnumerable<KeyValuePair<string, int>> counts:
                w.WriteStartObject(key);
                foreach (var (k, n) in counts) w.WriteNumber(k, n);
                w.WriteEndObject();
                break;
            default: w.WriteString(key, value.ToString()); break;
        }
    }
}
