namespace Borvi.Server.Storage;

/// <summary>One analytics event as the game sends it.</summary>
public sealed record TrackingRecord(
    string? ContentKey,
    string? Scene,
    string? DeviceId,
    string? UserId,
    string EventType,
    string? DevicePlatform,
    string? AppLanguage,
    string? SessionId,
    string? AppVersion,
    string? Param,
    string? Value);
