using System.Reflection;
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
        _ = entry.TextOr("sprite", "");
        var (key, at) = Assert.Single(entry.WrittenButNotAsked());
        Assert.Equal(("score", 1, 47), (key, at.Line, at.Column));
    }
}
