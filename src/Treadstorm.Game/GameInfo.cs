using System.Reflection;

namespace Treadstorm.Game;

/// <summary>The game's name and version as players see them.</summary>
public static class GameInfo
{
    public const string Title = "Treadstorm";

    /// <summary>The release number, set once for the whole solution in Directory.Build.props.</summary>
    public static string Version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        string? v = typeof(GameInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return "0.0.0";
        // The build appends "+<commit>" to the informational version; players see the number only.
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
