using Borvi.Server.Security;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Borvi.Server.Hosting;

/// <summary>The server as its own program: HTTPS on a configured or a generated development certificate.</summary>
public static class StandaloneServer
{
    public const string DefaultUrl = "https://127.0.0.1:7443";
    const string ConfigurationFile = "contentserver.json";

    public static WebApplicationBuilder CreateBuilder(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        // Settings file of the server itself, below the environment and the command line.
        builder.Configuration.Sources.Insert(0, new Microsoft.Extensions.Configuration.Json.JsonConfigurationSource
        {
            Path = Path.Combine(AppContext.BaseDirectory, ConfigurationFile),
            Optional = true,
        });
        // The standalone server tells browsers to keep to HTTPS; the embedded one, on a loopback port of one run, does not.
        builder.Configuration.Sources.Insert(0, new Microsoft.Extensions.Configuration.Memory.MemoryConfigurationSource
        {
            InitialData = [new($"{ContentServerOptions.SectionName}:StrictTransportSecurity", "true")],
        });
        if (!HasConfiguredAddress(builder.Configuration))
            builder.WebHost.UseUrls(DefaultUrl);
        return builder;
    }

    public static ServerIdentity CreateIdentity(IConfiguration configuration)
    {
        var options = configuration.GetSection(ContentServerOptions.SectionName).Get<ContentServerOptions>() ?? new ContentServerOptions();
        var certificateConfigured = configuration.GetSection("Kestrel:Certificates:Default").Exists();
        return ServerIdentity.ForStandalone(options.Security, options.PrepareDataDirectory(), needCertificate: !certificateConfigured);
    }

    /// <summary>A client access token signed with the configured (or kept) key.</summary>
    public static string CreateToken(IConfiguration configuration)
    {
        var options = configuration.GetSection(ContentServerOptions.SectionName).Get<ContentServerOptions>() ?? new ContentServerOptions();
        var key = ServerIdentity.LoadOrCreateKey(options.Security, options.PrepareDataDirectory());
        var tokens = new AccessTokens(key, options.Security.Issuer, options.Security.Audience);
        return tokens.CreateClientToken(TimeSpan.FromDays(Math.Max(1, options.Security.TokenLifetimeDays)));
    }

    public static async Task RunAsync(WebApplication app, ServerIdentity identity)
    {
        await app.StartAsync();
        foreach (var address in app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [])
            Console.WriteLine($"Borvi content server listening on {address}");
        if (identity.CertificatePemPath is not null)
            Console.WriteLine($"Development certificate: {identity.CertificatePemPath} (SHA-256 {identity.CertificateSha256})");
        Console.WriteLine("Press Ctrl+C to stop.");
        await app.WaitForShutdownAsync();
        // Disposing lets the tracking writer commit what is still queued.
        await app.DisposeAsync();
    }

    static bool HasConfiguredAddress(IConfiguration configuration) =>
        !string.IsNullOrEmpty(configuration["urls"])
        || !string.IsNullOrEmpty(configuration["http_ports"])
        || !string.IsNullOrEmpty(configuration["https_ports"])
        || configuration.GetSection("Kestrel:Endpoints").GetChildren().Any();
}
