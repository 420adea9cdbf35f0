/*
 * Serves two read-only endpoints: the game's remote settings and a health check. MapSettingsApi
 * registers both at startup. The settings handler copies bound configuration options into a record
 * whose JSON names are the keys the game reads, while the health handler asks the database whether
 * it can be reached and turns the answer into 200 or 503.
 */
using System.Text.Json.Serialization;
using Borvi.Server.Hosting;
using Borvi.Server.Storage;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Borvi.Server.Apis;

/// <summary>The remote settings under the keys the game reads.</summary>
public sealed record RemoteSettings(
    [property: JsonPropertyName("debug_levels")] bool DebugLevels,
    [property: JsonPropertyName("show_debug_info")] bool ShowDebugInfo,
    [property: JsonPropertyName("debug_level_selection")] bool DebugLevelSelection,
    [property: JsonPropertyName("bounds_damage")] int BoundsDamage,
    [property: JsonPropertyName("npc_damage")] int NpcDamage,
    [property: JsonPropertyName("spikes_damage")] int SpikesDamage,
    [property: JsonPropertyName("spikey_damage")] int SpikeyDamage);

/// <summary>Remote settings and the health check.</summary>
public static class SettingsApi
{
    public const string RemoteSettingsPath = "/settings/remote";
    public const string HealthPath = "/health";

    public static IEndpointRouteBuilder MapSettingsApi(this IEndpointRouteBuilder app)
    {
        app.MapGroup(RemoteSettingsPath).WithTags("Settings")
            .MapGet("", GetRemoteSettings)
            .WithName("GetRemoteSettings")
            .WithSummary("The remote settings as one JSON object.");
        // Health asks the database, hence the move off the socket thread; the settings group above
        // has no cache rule because its handler sets one itself.
        app.MapGroup(HealthPath).NotCacheable().OffTheSocketThread().WithTags("Health")
            .MapGet("", GetHealth)
            .WithName("GetHealth")
            .AllowAnonymous()
            .WithSummary("Answers while the server runs and reaches its database, with its version; 503 when the database cannot be "
                + "reached, so a load balancer takes the instance out. Needs no access token.");
        return app;
    }

    /// <summary>
    /// The settings come through IOptionsSnapshot, which is computed anew for each request, so
    /// reloaded configuration shows without a restart; the server options come through IOptions and
    /// stay as first read.
    /// </summary>
    public static Ok<RemoteSettings> GetRemoteSettings(
        HttpResponse response, IOptionsSnapshot<RemoteSettingsOptions> options, IOptions<ContentServerOptions> serverOptions)
    {
        CachePolicies.ForContent(response, serverOptions.Value, found: true);
        var o = options.Value;
        return TypedResults.Ok(new RemoteSettings(o.DebugLevels, o.ShowDebugInfo, o.DebugLevelSelection,
            o.BoundsDamage, o.NpcDamage, o.SpikesDamage, o.SpikeyDamage));
    }

    /// <summary>
    /// The status code carries the verdict: a reachable database gives 200, an unreachable one 503
    /// with Retry-After and an error body in place of HealthStatus.
    /// </summary>
    public static async Task<Results<Ok<HealthStatus>, ServiceBusy>> GetHealth(ServerDatabase database, CancellationToken cancellationToken) =>
        await database.IsReachableAsync(cancellationToken)
            ? TypedResults.Ok(new HealthStatus("ok", ServerVersion.Current, "ok"))
            : new ServiceBusy("the database cannot be reached");
}

public sealed record HealthStatus(
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("version")] string Version,
    [property: JsonPropertyName("database")] string Database);
