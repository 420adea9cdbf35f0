namespace Borvi.Engine.Files;

/// <summary>A saved value that could not be read; the file itself was kept aside under <see cref="KeptAsidePath"/>.</summary>
public sealed class SaveDataException : Exception
{
    public SaveDataException(string identifier, string reason, string? keptAsidePath, Exception? inner = null)
        : base(keptAsidePath is null
            ? $"Saved value '{identifier}' could not be read ({reason})."
            : $"Saved value '{identifier}' could not be read ({reason}); it was kept aside as {keptAsidePath}.", inner)
    {
        Identifier = identifier;
        Reason = reason;
        KeptAsidePath = keptAsidePath;
    }

    public string Identifier { get; }
    public string Reason { get; }
    /// <summary>Where the unreadable file now lies; none when it could not even be moved.</summary>
    public string? KeptAsidePath { get; }
}
