using System.Reflection;

namespace Borvi.Server.Hosting;

/// <summary>The version this server was built with (the game's one version number).</summary>
public static class ServerVersion
{
    public static string Current { get; } =
        typeof(ServerVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
