/*
 * Tests the operating system once, when Current is initialized, and keeps the answer; a system
 * matching no test gives Other.
 */
namespace Borvi.Engine.Core;

/// <summary>The platform of this process.</summary>
public static class HostPlatforms
{
    public static HostPlatform Current { get; } =
        OperatingSystem.IsLinux() ? HostPlatform.Linux
        : OperatingSystem.IsWindows() ? HostPlatform.Windows
        : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
        : HostPlatform.Other;
}
