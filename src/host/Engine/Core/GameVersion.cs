using System.Reflection;

namespace Borvi.Engine.Core;

/// <summary>The version of this build (set once, in Directory.Build.props): shown by --version, kept with saved data.</summary>
public static class GameVersion
{
    public static string Current { get; } = Of(typeof(GameVersion).Assembly);

    /// <summary>The informational version an assembly was built with, "0.0.0" when it has none.</summary>
    public static string Of(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
