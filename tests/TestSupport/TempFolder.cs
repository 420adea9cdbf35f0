namespace Borvi.TestSupport;

/// <summary>A fresh folder of one test's own under the system's temporary folder, deleted with everything in it on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "borvi-test-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public static implicit operator string(TempFolder folder) => folder.Path;

    public void Dispose()
    {
        // A file a finished server or child process still holds must not fail the test that made it.
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    public override string ToString() => Path;
}
