namespace Borvi.Desktop;

/// <summary>
/// Finds the content folder: BORVI_CONTENT_DIR if set, else "content" beside the executable (the build copies it
/// there), else the first "content" folder with scenes in the working directory or one of its parents.
/// </summary>
public static class ContentLocator
{
    public const string EnvironmentVariable = "BORVI_CONTENT_DIR";

    public static string? Find()
    {
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Directory.Exists(fromEnv) ? Path.GetFullPath(fromEnv) : null;
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (IsContent(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (IsContent(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsContent(string dir) => Directory.Exists(Path.Combine(dir, "scenes"));
}
