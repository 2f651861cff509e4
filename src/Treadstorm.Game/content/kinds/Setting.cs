using System.Numerics;
using Treadstorm.Game.Enemies;

namespace Treadstorm.Game.Content.Kinds;

/// <summary>What a setting's value is and how it is read.</summary>
public enum SettingType
{
    /// <summary>A number, kept within the setting's range.</summary>
    Number,
    /// <summary>A whole number within the setting's range.</summary>
    Count,
    /// <summary>yes or no.</summary>
    YesNo,
    /// <summary>A picture the front end paints by name.</summary>
    Sprite,
    /// <summary>&lt;across&gt;x&lt;along&gt;, each above 0.</summary>
    Size,
    /// <summary>The name of a table of loot.txt.</summary>
    LootTable,
    /// <summary>One word of a fixed list.</summary>
    Choice,
}

/// <summary>
/// One setting a kind takes on its legend line: its key, its type, the range its value must keep,
/// and its default (none: the setting must be written). Each is made as a <see cref="Setting{T}"/>,
/// which also reads its value off a line.
/// </summary>
public abstract class Setting
{
    public string Key { get; }
    public SettingType Type { get; }
    public float Min { get; private init; } = float.NegativeInfinity;
    public float Max { get; private init; } = float.PositiveInfinity;

    /// <summary>The value must be above <see cref="Min"/> rather than at or above it.</summary>
    public bool AboveMin { get; private init; }

    /// <summary>The value a line that does not write the setting gets; null when it must be written.</summary>
    public object? Default { get; private init; }

    public bool Required => Default is null;

    /// <summary>The words a choice may take.</summary>
    public IReadOnlyList<string> Choices { get; private init; } = Array.Empty<string>();

    private protected Setting(string key, SettingType type)
    {
        Key = key;
        Type = type;
    }

    /// <summary>Any finite number.</summary>
    public static Setting<float> Number(string key, float? @default = null) =>
        new Setting<float>(key, SettingType.Number) { Default = @default };

    /// <summary>A number above 0: health, sizes, times that divide.</summary>
    public static Setting<float> Positive(string key, float? @default = null) =>
        new Setting<float>(key, SettingType.Number) { Min = 0, AboveMin = true, Default = @default };

    /// <summary>A number of 0 or more: times, speeds, scores.</summary>
    public static Setting<float> NotNegative(string key, float? @default = null) =>
        new Setting<float>(key, SettingType.Number) { Min = 0, Default = @default };

    public static Setting<float> Between(string key, float min, float max, float? @default = null) =>
        new Setting<float>(key, SettingType.Number) { Min = min, Max = max, Default = @default };

    /// <summary>A number with no default, as a <see cref="TunedAttribute"/> field declares it.</summary>
    internal static Setting<float> Declared(string key, float min, float max, bool aboveMin) =>
        new Setting<float>(key, SettingType.Number) { Min = min, Max = max, AboveMin = aboveMin };

    /// <summary>An enemy gun's `bulletspeed`, units a second. Enemy bullets are not swept, so it is
    /// bounded: faster, a bullet made faster still by the difficulty could cross the player's hull
    /// inside one physics step (<see cref="EnemyUnit.MaxBulletSpeed"/>).</summary>
    public static Setting<float> BulletSpeed(float? @default = null) => Between("bulletspeed", 0.5f, EnemyUnit.MaxBulletSpeed, @default);

    public static Setting<int> Count(string key, int min, int max, int? @default = null) =>
        new Setting<int>(key, SettingType.Count) { Min = min, Max = max, Default = @default };

    public static Setting<bool> YesNo(string key, bool @default) => new Setting<bool>(key, SettingType.YesNo) { Default = @default };

    public static Setting<string> Sprite(string key, string? @default = null) => new Setting<string>(key, SettingType.Sprite) { Default = @default };

    public static Setting<Vector2> Size(string key, Vector2? @default = null) => new Setting<Vector2>(key, SettingType.Size) { Default = @default };

    /// <summary>A loot table by name; "" (the default) drops nothing.</summary>
    public static Setting<string> LootTable(string key) => new Setting<string>(key, SettingType.LootTable) { Default = "" };

    /// <summary>One of <paramref name="choices"/>; the first is the default.</summary>
    public static Setting<string> Choice(string key, params string[] choices) =>
        new Setting<string>(key, SettingType.Choice) { Choices = choices, Default = choices[0] };

    /// <summary>Reads a written value; problems go to <paramref name="problems"/> and a harmless value comes back.</summary>
    public object Read(string text, ContentPlace at, List<ContentProblem> problems)
    {
        switch (Type)
        {
            case SettingType.Number:
                if (AboveMin && Min == 0 && float.IsPositiveInfinity(Max)) return ContentText.Positive(text, at, problems);
                if (Min == 0 && !AboveMin && float.IsPositiveInfinity(Max)) return ContentText.NotNegative(text, at, problems);
                if (float.IsNegativeInfinity(Min) && float.IsPositiveInfinity(Max)) return ContentText.Number(text, at, problems);
                {
                    var before = problems.Count;
                    float v = ContentText.Between(text, Min, Max, at, problems);
                    if (AboveMin && problems.Count == before && v <= Min)
                        problems.Add(new(at.File, at.Line, at.Column, $"\"{text}\" must be above {ContentText.Show(Min)}"));
                    return v;
                }
            case SettingType.Count:
                return ContentText.Count(text, at, problems, (int)Min, (int)Max);
            case SettingType.YesNo:
                if (text is not ("yes" or "no")) problems.Add(new(at.File, at.Line, at.Column, $"{Key} is yes or no, not \"{text}\""));
                return text == "yes";
            case SettingType.Size:
                return ContentText.Size(text, at, problems);
            case SettingType.Choice:
                if (!Choices.Contains(text))
                {
                    problems.Add(new(at.File, at.Line, at.Column, $"{Key} is one of {string.Join(", ", Choices)}, not \"{text}\""));
                    return (string)Default!;
                }
                return text;
            default:
                // Pictures and loot tables are names, checked once everything is read.
                return text;
        }
    }
}

/// <summary>A setting whose value is a <typeparamref name="T"/>: declared once in its kind, it reads
/// its value off a line, so a kind never names its settings by string.</summary>
public sealed class Setting<T> : Setting
{
    internal Setting(string key, SettingType type) : base(key, type) { }

    /// <summary>The line's value (written, or the default).</summary>
    public T Of(SettingValues values) => values.Get<T>(Key);

    /// <summary>The line's value, or <paramref name="otherwise"/> for a kind that does not take the setting.</summary>
    public T Or(SettingValues values, T otherwise) => values.GetOr(Key, otherwise);
}
