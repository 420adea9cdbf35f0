namespace Borvi.Engine.Files;

/// <summary>
/// The persistent data folder: the explicit folder given, else the BORVI_DATA_DIR environment
/// variable, else a per-user folder. Made on first use.
/// </summary>
public sealed class DataFolder
{
    public const string EnvironmentVariable = "BORVI_DATA_DIR";

    public DataFolder(string? explicitPath)
    {
        var path = explicitPath;
        if (string.IsNullOrWhiteSpace(path)) path = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(path))
            path = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.Create), "BorviGame");
        Path = System.IO.Path.GetFullPath(path);
    }

    /// <summary>Absolute path of the folder, without a trailing separator.</summary>
    public string Path { get; }

    /// <summary>Makes sure the folder exists and returns its path.</summary>
    public string Ensure()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }
}
