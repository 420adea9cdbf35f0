using System.Globalization;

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

public sealed class TrackingStore(ServerDatabase database)
{
    public async Task AddAsync(TrackingRecord record, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO tracking_events (received_utc, event_type, content_key, scene, device_id, user_id,
                device_platform, app_language, session_id, app_version, param, value)
            VALUES ($received, $eventType, $contentKey, $scene, $deviceId, $userId,
                $platform, $language, $sessionId, $version, $param, $value)
            """;
        command.Parameters.AddWithValue("$received", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        command.Parameters.AddWithValue("$eventType", record.EventType);
        Add(command, "$contentKey", record.ContentKey);
        Add(command, "$scene", record.Scene);
        Add(command, "$deviceId", record.DeviceId);
        Add(command, "$userId", record.UserId);
        Add(command, "$platform", record.DevicePlatform);
        Add(command, "$language", record.AppLanguage);
        Add(command, "$sessionId", record.SessionId);
        Add(command, "$version", record.AppVersion);
        Add(command, "$param", record.Param);
        Add(command, "$value", record.Value);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    public async Task<IReadOnlyList<TrackingRecord>> ListAsync(CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT content_key, scene, device_id, user_id, event_type, device_platform, app_language,
                session_id, app_version, param, value
            FROM tracking_events ORDER BY id
            """;
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var records = new List<TrackingRecord>();
        while (await reader.ReadAsync(cancellationToken))
        {
            string? Text(int column) => reader.IsDBNull(column) ? null : reader.GetString(column);
            records.Add(new TrackingRecord(Text(0), Text(1), Text(2), Text(3), reader.GetString(4), Text(5), Text(6),
                Text(7), Text(8), Text(9), Text(10)));
        }
        return records;
    }

    static void Add(Microsoft.Data.Sqlite.SqliteCommand command, string name, string? value) =>
        command.Parameters.AddWithValue(name, (object?)value ?? DBNull.Value);
}
