using System.Reflection;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>
/// Marks a field that a content line must set: the field's name in lower case is the key
/// (<c>StickDeadZone</c> is <c>stickdeadzone=</c>), its type says how the value is read (a float a
/// number, an int a whole number) and the attribute gives its range. There is no default on
/// purpose: the shipped file holds the one value, and a line that leaves it out is refused.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TunedAttribute : Attribute
{
    public float Min { get; init; } = float.NegativeInfinity;
    public float Max { get; init; } = float.PositiveInfinity;

    /// <summary>The value must lie above <see cref="Min"/>, not at it: health, sizes, times that divide.</summary>
    public bool AboveMin { get; init; }
}

/// <summary>The settings of a tuning class, found once from its <see cref="TunedAttribute"/> fields.</summary>
public static class Tuning<T> where T : class, new()
{
    private static readonly (Setting Setting, FieldInfo Field)[] Fields = Discover();

    public static IReadOnlyList<Setting> Settings { get; } = Fields.Select(f => f.Setting).ToArray();

    /// <summary>A fresh <typeparamref name="T"/> with every field the values hold written in.</summary>
    public static T From(SettingValues values)
    {
        var result = new T();
        foreach (var (setting, field) in Fields)
        {
            if (!values.Has(setting.Key)) continue;
            field.SetValue(result, field.FieldType == typeof(int) ? (object)values.Count(setting.Key) : values.Number(setting.Key));
        }
        return result;
    }

    private static (Setting, FieldInfo)[] Discover()
    {
        var result = new List<(Setting, FieldInfo)>();
        // Base fields first, in the order they are written, so messages list them as the file does.
        var chain = new List<Type>();
        for (var t = typeof(T); t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        foreach (var type in chain)
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            {
                if (field.GetCustomAttribute<TunedAttribute>() is not { } tuned) continue;
                var key = field.Name.ToLowerInvariant();
                Setting setting = field.FieldType == typeof(int) ? Setting.Count(key,
                        float.IsNegativeInfinity(tuned.Min) ? int.MinValue : (int)tuned.Min,
                        float.IsPositiveInfinity(tuned.Max) ? int.MaxValue : (int)tuned.Max)
                    : field.FieldType == typeof(float) ? Setting.Declared(key, tuned.Min, tuned.Max, tuned.AboveMin)
                    : throw new InvalidOperationException($"{typeof(T).Name}.{field.Name} is tuned, but only float and int fields can be");
                result.Add((setting, field));
            }
        return result.ToArray();
    }
}
