using System.Text.Json.Serialization;
using Borvi.Server.Storage;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Borvi.Server.Apis;

/// <summary>The analytics event record as the game sends it.</summary>
public sealed record AnalyticsEvent(
    [property: JsonPropertyName("contentKey")] string? ContentKey,
    [property: JsonPropertyName("scene")] string? Scene,
    [property: JsonPropertyName("deviceID")] string? DeviceId,
    [property: JsonPropertyName("userId")] string? UserId,
    [property: JsonPropertyName("eventType")] string EventType,
    [property: JsonPropertyName("devicePlatform")] string? DevicePlatform,
    [property: JsonPropertyName("AppLanguage")] string? AppLanguage,
    [property: JsonPropertyName("sessionId")] string? SessionId,
    [property: JsonPropertyName("appVersion")] string? AppVersion,
    [property: JsonPropertyName("param")] string? Param,
    [property: JsonPropertyName("value")] string? Value);
