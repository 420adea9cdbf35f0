namespace Borvi.Engine.Assets;

/// <summary>A file that could not be read as the asset asked for: missing, empty, or not in a format we decode.</summary>
public sealed class AssetLoadException : Exception
{
    public AssetLoadException(string path, string reason, Exception? inner = null)
        : base($"Cannot load '{path}': {reason}", inner)
    {
        Path = path;
        Reason = reason;
    }

    public string Path { get; }
    public string Reason { get; }
}
