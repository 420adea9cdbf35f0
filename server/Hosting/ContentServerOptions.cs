namespace Borvi.Server.Hosting;

/// <summary>Settings of the content server, bound from the "ContentServer" configuration section.</summary>
public sealed record ContentServerOptions
{
    public const string SectionName = "ContentServer";

    /// <summary>Folder holding "sets", "packs" and "media"; a relative path is looked for from the working and program folders upwards.</summary>
    public string ContentRoot { get; init; } = ContentRootLocator.DefaultRelativePath;

    /// <summary>Folder for the database, the generated signing key and the development certificate.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>How long clients may keep content answers, in seconds ("Cache-Control: max-age").</summary>
    public int ContentMaxAgeSeconds { get; init; } = 3600;

    /// <summary>Largest accepted request body in bytes.</summary>
    public long MaxRequestBodyBytes { get; init; } = 16 * 1024;

    /// <summary>Analytics events that may wait for the database writer; past that, POST /tracking answers 503 with Retry-After.</summary>
    public int TrackingQueueCapacity { get; init; } = 8192;

    /// <summary>Days an analytics event is kept; older ones are deleted at start and every hour. At least 1.</summary>
    public int TrackingRetentionDays { get; init; } = 365;

    /// <summary>When set, media addresses are built on this base address instead of the request's scheme and host.</summary>
    public string? PublicBaseAddress { get; init; }

    /// <summary>
    /// Addresses of the reverse proxies (nginx) in front of this server. Only from these are X-Forwarded-For and
    /// X-Forwarded-Proto believed, so that the rate limit counts each client and not the proxy; none by default.
    /// </summary>
    public string[] TrustedProxies { get; init; } = [];

    public Storage.DatabaseOptions Database { get; init; } = new();

    public SecurityOptions Security { get; init; } = new();

    public RateLimitOptions RateLimit { get; init; } = new();

    public string ResolveDataDirectory() =>
        string.IsNullOrWhiteSpace(DataDirectory)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "BorviGame", "server")
            : Path.GetFullPath(DataDirectory);

    /// <summary>The data folder, made (owner-only) when missing.</summary>
    public string PrepareDataDirectory()
    {
        var path = ResolveDataDirectory();
        Storage.DataFolder.Ensure(path, isDefault: string.IsNullOrWhiteSpace(DataDirectory));
        return path;
    }
}

/// <summary>Per-address request limit over a fixed window.</summary>
public sealed record RateLimitOptions
{
    public int PermitLimit { get; init; } = 2000;

    public int WindowSeconds { get; init; } = 10;
}
