namespace Borvi.Server.Storage;

/// <summary>
/// The server's data folder and the files in it that only the server's own user may read: it holds children's names and device
/// identifiers, the signing key and the certificate's private key.
/// </summary>
public static class DataFolder
{
    const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Makes the folder owner-only when it is created here. A folder that already exists is tightened only when it is the
    /// default one, which this server made; a configured one may be shared on purpose, and its files are owner-only anyway.
    /// </summary>
    public static void Ensure(string path, bool isDefault)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        if (!Directory.Exists(path))
            Directory.CreateDirectory(path, OwnerOnlyFolder);
        else if (isDefault)
            File.SetUnixFileMode(path, OwnerOnlyFolder);
    }

    /// <summary>
    /// Creates an empty owner-only file, or makes an existing one owner-only. SQLite gives its -wal and -shm files the mode of
    /// the database file, so doing this before the first open covers all three.
    /// </summary>
    public static void MakeOwnerOnlyFile(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        if (!File.Exists(path))
        {
            try
            {
                using var _ = new FileStream(path, new FileStreamOptions
                {
                    Mode = FileMode.CreateNew,
                    Access = FileAccess.Write,
                    UnixCreateMode = OwnerOnlyFile,
                });
                return;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Made by another start at the same moment: tightened below like any existing file.
            }
        }
        File.SetUnixFileMode(path, OwnerOnlyFile);
    }
}
