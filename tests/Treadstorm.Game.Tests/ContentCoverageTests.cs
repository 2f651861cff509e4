using System.Reflection;
using System.Reflection.Emit;
using Treadstorm.Host;
using Treadstorm.Game.Content;
using Treadstorm.Game.Content.Kinds;

namespace Treadstorm.Game.Tests;

/// <summary>The shipped files and the code agree: every tuned value comes from a file, and every
/// value a file writes is read by something.</summary>
public class ContentCoverageTests
{
    // Every tuning object the shipped files fill, found through the public fields that hold them.
    private static List<object> ShippedTuning()
    {
        var found = new List<object>();
        void Walk(object o)
        {
            found.Add(o);
            foreach (var f in o.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (f.FieldType.IsClass && f.FieldType != typeof(string) && f.GetValue(o) is { } inner)
                {
                    if (inner is System.Collections.IEnumerable items)
                        foreach (var item in items) Walk(item!);
                    else Walk(inner);
                }
        }
        Walk(TowerContent.Load());
        Walk(TuningContent.Load());
        Walk(ControlsContent.Load());
        foreach (var d in ContentLoader.Load(ContentLoader.DefaultDirectory, []).Difficulties) Walk(d.Values);
        return found;
    }

    [Fact]
    public void Every_tuned_field_of_the_game_is_set_by_a_shipped_file()
    {
        var shipped = ShippedTuning().Select(o => o.GetType()).ToHashSet();
        var tuned = typeof(TunedAttribute).Assembly.GetTypes()
            .Where(t => t.GetFields().Any(f => f.GetCustomAttribute<TunedAttribute>() is not null))
            .ToList();
        Assert.NotEmpty(tuned);
        // A class of tuned fields no file reads would play with zeros; a file's reader must name it.
        Assert.All(tuned, t => Assert.True(shipped.Contains(t) || shipped.Any(s => s.IsSubclassOf(t)),
            $"{t.Name} has tuned fields, but no shipped file sets them"));
    }

    // The readers that fill tuning objects and check them as they are read; a field only they look at
    // is still a value nothing plays with.
    private static readonly Type[] Readers = [typeof(TuningContent), typeof(TowerContent), typeof(ControlsContent), typeof(ContentLoader)];

    [Fact]
    public void Every_tuned_field_is_read_by_game_code_beyond_its_reader()
    {
        var game = typeof(TunedAttribute).Assembly;
        var tuned = game.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            .Where(f => f.GetCustomAttribute<TunedAttribute>() is not null)
            .ToList();
        var read = FieldsLoadedBy(game.GetTypes().Where(t => !Readers.Contains(Outermost(t))));
        var unread = tuned.Where(f => !read.Contains(f)).Select(f => $"{f.DeclaringType!.Name}.{f.Name}").ToList();
        // A file that writes a value no code loads: tuning it changes nothing, and nothing says so.
        Assert.True(unread.Count == 0, "written by a file but never read: " + string.Join(", ", unread));
    }

    [Fact]
    public void The_field_reads_of_a_method_are_found_in_its_code()
    {
        var found = FieldsLoadedBy([typeof(ReadsOne)]);
        Assert.Contains(typeof(TankTuning).GetField(nameof(TankTuning.Armor))!, found);
        Assert.DoesNotContain(typeof(TankTuning).GetField(nameof(TankTuning.Health))!, found);
    }

    private static class ReadsOne
    {
        // Health is only written here: a store is not a read.
        public static float Use(TankTuning t)
        {
            t.Health = 1;
            return t.Armor;
        }
    }

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType is not null) t = t.DeclaringType;
        return t;
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>Every field a ldfld or ldflda in the methods of <paramref name="types"/> loads, read off their IL.</summary>
    private static HashSet<FieldInfo> FieldsLoadedBy(IEnumerable<Type> types)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new HashSet<FieldInfo>();
        foreach (var type in types)
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                var il = method.GetMethodBody()?.GetILAsByteArray();
                if (il is null) continue;
                for (int i = 0; i < il.Length;)
                {
                    short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
                    var op = OpCodesByValue[value];
                    i += op.Size;
                    int operand = op.OperandType switch
                    {
                        OperandType.InlineNone => 0,
                        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                        OperandType.InlineVar => 2,
                        OperandType.InlineI8 or OperandType.InlineR => 8,
                        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                        _ => 4,
                    };
                    if (op == OpCodes.Ldfld || op == OpCodes.Ldflda)
                    {
                        var field = method.Module.ResolveField(BitConverter.ToInt32(il, i),
                            type.IsGenericType ? type.GetGenericArguments() : null,
                            method.IsGenericMethod ? method.GetGenericArguments() : null);
                        if (field is not null) found.Add(field);
                    }
                    i += operand;
                }
            }
        return found;
    }

    [Fact]
    public void Every_setting_the_shipped_legend_writes_is_read_by_its_kind()
    {
        using var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        GameBoot.Build(world, new BootOptions());
        var data = world.Parts.Get<WorldData>()!;
        var unread = data.Legend.Values
            .SelectMany(e => e.WrittenButNotAsked().Select(w => $"{w.At.File}({w.At.Line},{w.At.Column}): {w.Key}= of \"{e.Name}\""))
            .ToList();
        Assert.True(unread.Count == 0, "written but never read: " + string.Join("; ", unread));
    }

    [Fact]
    public void A_value_written_but_never_asked_for_is_named_with_its_place()
    {
        var entry = ContentLoader.ParseLegendLine(LegendFixture.Complete("B wall kind=brick sprite=brick health=5 score=4"));
        _ = entry.Number("health");
        _ = entry.Number("armor");
        _ = entry.Size("size");
        _ = entry.TextOr("sprite", "");
        var (key, at) = Assert.Single(entry.WrittenButNotAsked());
        Assert.Equal(("score", 1, 47), (key, at.Line, at.Column));
    }
}
