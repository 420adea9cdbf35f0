using System.Runtime.CompilerServices;
using Borvi.Engine.Files;

namespace Borvi.Desktop.Tests;

/// <summary>
/// Points every run of these tests, in-process and child processes alike, at a data folder of their own, so
/// they never write into the per-user folder where a real player's progress lives.
/// </summary>
internal static class TestDataFolder
{
    public static readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "borvi-test-data-" + Guid.NewGuid().ToString("N"));

    [ModuleInitializer]
    internal static void Use()
    {
        Directory.CreateDirectory(Path);
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, Path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        };
    }
}
