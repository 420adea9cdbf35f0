using Borvi.Engine.Core;
using Borvi.Engine.Web;

namespace REST;

/// <summary>
/// Where the content server is and how the client proves itself to it. Given by the program (a command-line
/// option, the embedded server's values) or by the environment; never built into the game.
/// </summary>
public sealed class ClientSettings
{
    public const string ServerUrlVariable = "BORVI_SERVER_URL";
    public const string AccessTokenVariable = "BORVI_ACCESS_TOKEN";
    public const string CertificateVariable = "BORVI_SERVER_CERT_SHA256";

    /// <param name="hostAddress">Host name with optional port and path prefix, without scheme or trailing slash.</param>
    /// <param name="accessToken">The client access token sent with every request.</param>
    /// <param name="trustedCertificateSha256">The one extra server certificate to accept (a self-signed one), if any.</param>
    public ClientSettings(string hostAddress, string accessToken, string? trustedCertificateSha256 = null)
    {
        if (string.IsNullOrWhiteSpace(hostAddress)) throw new ArgumentException("The content server's address is empty.", nameof(hostAddress));
        if (!string.IsNullOrWhiteSpace(trustedCertificateSha256) && WebTrust.Normalize(trustedCertificateSha256) is null)
            throw new ArgumentException("Not a SHA-256 fingerprint.", nameof(trustedCertificateSha256));
        HostAddress = hostAddress;
        AccessToken = accessToken ?? string.Empty;
        TrustedCertificateSha256 = trustedCertificateSha256;
    }

    public string HostAddress { get; }
    public string AccessToken { get; }
    public string? TrustedCertificateSha256 { get; }

    /// <summary>
    /// Settings from a server address such as "https://content.example:8443". The scheme must be https;
    /// an address without a scheme is taken as https.
    /// </summary>
    public static ClientSettings FromServerUrl(string serverUrl, string accessToken, string? trustedCertificateSha256 = null)
    {
        if (string.IsNullOrWhiteSpace(serverUrl)) throw new FormatException("The content server's address is empty.");
        var text = serverUrl.Trim();
        if (!text.Contains("://", StringComparison.Ordinal)) text = "https://" + text;
        if (!System.Uri.TryCreate(text, UriKind.Absolute, out var parsed) || string.IsNullOrEmpty(parsed.Host))
            throw new FormatException("The content server's address is not a valid address.");
        if (parsed.Scheme != System.Uri.UriSchemeHttps)
            throw new FormatException("The content server's address must use https.");
        if (!string.IsNullOrEmpty(parsed.Query) || !string.IsNullOrEmpty(parsed.Fragment))
            throw new FormatException("The content server's address must not carry a query or fragment.");
        if (!string.IsNullOrEmpty(parsed.UserInfo))
            throw new FormatException("The content server's address must not carry user information.");
        if (!string.IsNullOrWhiteSpace(trustedCertificateSha256) && WebTrust.Normalize(trustedCertificateSha256) is null)
            throw new FormatException($"The trusted certificate fingerprint ({CertificateVariable}) is not a SHA-256 fingerprint of 64 hex digits.");
        // Authority keeps a non-default port and the brackets of an IPv6 host.
        return new ClientSettings(parsed.Authority + parsed.AbsolutePath.TrimEnd('/'), accessToken, trustedCertificateSha256);
    }

    /// <summary>Settings from the environment variables, or none when no server address is set there.</summary>
    public static ClientSettings? FromEnvironment()
    {
        var url = Environment.GetEnvironmentVariable(ServerUrlVariable);
        if (string.IsNullOrWhiteSpace(url)) return null;
        return FromServerUrl(url,
            Environment.GetEnvironmentVariable(AccessTokenVariable) ?? string.Empty,
            Environment.GetEnvironmentVariable(CertificateVariable));
    }

    /// <summary>
    /// Makes these the settings of the engine's client. Must come before the client's first use; the
    /// certificate, if any, is trusted for all of the engine's web requests (media downloads included).
    /// </summary>
    public static void Use(GameEngine engine, ClientSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        Choice.Of(engine).Choose(settings);
        WebTrust.Of(engine).TrustedCertificateSha256 = settings.TrustedCertificateSha256;
    }

    /// <summary>The engine's client reaches no server (an offline run): its requests end as network errors.</summary>
    public static void UseNone(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Choice.Of(engine).Choose(null);
        WebTrust.Of(engine).TrustedCertificateSha256 = null;
    }

    /// <summary>
    /// Settings that are still being made (a server starting in the background): <paramref name="resolve"/> runs,
    /// on the main thread, when the client first needs them, and may answer none.
    /// </summary>
    public static void UseWhenReady(GameEngine engine, Func<ClientSettings?> resolve)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(resolve);
        var choice = Choice.Of(engine);
        choice.Chosen = null;
        choice.Pending = new Lazy<ClientSettings?>(resolve, LazyThreadSafetyMode.None);
    }

    /// <summary>
    /// The engine's settings: those given with <see cref="Use"/> (or made ready by <see cref="UseWhenReady"/>),
    /// else the environment's, else none.
    /// </summary>
    public static ClientSettings? For(GameEngine engine)
    {
        var choice = Choice.Of(engine);
        if (choice.Chosen is { } chosen) return chosen.Settings;
        if (choice.Pending is { } pending)
        {
            var ready = pending.Value;
            if (ready is not null) Use(engine, ready);
            else UseNone(engine);
            return ready;
        }
        ClientSettings? fromEnvironment;
        try
        {
            fromEnvironment = FromEnvironment();
        }
        catch (FormatException ex)
        {
            engine.Log.Error($"{ServerUrlVariable} is not usable: {ex.Message}");
            fromEnvironment = null;
        }
        if (fromEnvironment is not null) Use(engine, fromEnvironment);
        else UseNone(engine);
        return fromEnvironment;
    }

    /// <summary>The engine's settings when they are already chosen; never waits for settings still being made.</summary>
    public static ClientSettings? Known(GameEngine engine) => Choice.Of(engine).Chosen?.Settings;

    private sealed record Chosen(ClientSettings? Settings);

    // The engine's settings once chosen, or how to make them when first needed.
    private sealed class Choice
    {
        public Chosen? Chosen;
        public Lazy<ClientSettings?>? Pending;

        public static Choice Of(GameEngine engine) => engine.Services.GetOrCreate<Choice>();

        public void Choose(ClientSettings? settings)
        {
            Pending = null;
            Chosen = new Chosen(settings);
        }
    }

    // Keep the token out of any diagnostic text.
    public override string ToString() => "ClientSettings { AccessToken = *** }";
}
