using System.Reflection;

namespace Valence.Services;

/// <summary>The game's version, as the build sets it (Directory.Build.props): what --version prints and the settings panel shows.</summary>
public static class GameVersion
{
    /// <summary>The version, such as "0.1.0".</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var v = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
