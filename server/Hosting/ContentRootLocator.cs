/*
 * Turns the configured content folder into a full path, or throws when there is none, so
 * AddContentServer stops before it makes the data folder. A rooted path only has to exist; a
 * relative one is tried from the working folder upwards, then from the program's folder.
 */
namespace Borvi.Server.Hosting;

/// <summary>Finds the content folder when it is given relative: next to the program, in the working folder, or in a folder above either.</summary>
public static class ContentRootLocator
{
    public const string DefaultRelativePath = "content/server";
    /// <summary>
    /// Counts parents above the starting folder, which is level 0, so up to nine folders are tried
    /// per start.
    /// </summary>
    const int LevelsUp = 8;

    public static string Resolve(string? configured)
    {
        var relative = string.IsNullOrWhiteSpace(configured) ? DefaultRelativePath : configured;
        if (Path.IsPathRooted(relative))
        {
            if (!Directory.Exists(relative))
                throw new DirectoryNotFoundException($"The content folder \"{relative}\" does not exist; set ContentServer:ContentRoot.");
            return Path.GetFullPath(relative);
        }
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            var directory = new DirectoryInfo(start);
            for (var level = 0; directory is not null && level <= LevelsUp; level++, directory = directory.Parent)
            {
                var candidate = Path.Combine(directory.FullName, relative);
                // The "sets" subfolder marks the right folder; an unrelated "content/server"
                // higher up is passed over.
                if (Directory.Exists(Path.Combine(candidate, "sets")))
                    return Path.GetFullPath(candidate);
            }
        }
        throw new DirectoryNotFoundException(
            $"The content folder \"{relative}\" was found neither next to the program nor in the working folder or above; set ContentServer:ContentRoot.");
    }
}
