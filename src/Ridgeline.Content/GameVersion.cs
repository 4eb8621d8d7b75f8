using System.Reflection;

namespace Ridgeline.Content;

/// <summary>The game's version, as the build stamped it on its assemblies from one setting.</summary>
public static class GameVersion
{
    /// <summary>The version players see, "MAJOR.MINOR.PATCH".</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The main menu's corner text.</summary>
    public static string MenuText { get; } = "Ridgeline " + Text;
}
