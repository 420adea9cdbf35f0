using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Borvi.Server.Storage;

/// <summary>
/// Analytics events, written by one writer: events wait in a bounded queue and are stored in batches, each batch in one
/// transaction. <see cref="AddAsync"/> completes only once the batch holding the event is committed, so nothing acknowledged
/// can be lost; a full queue refuses the event at once instead of letting requests pile up.
/// </summary>
public sealed class TrackingStore : IAsyncDisposable, IDisposable
{
    /// <summary>Most events in one transaction; more queued events wait for the next one.</summary>
    public const int MaxBatch = 1024;

    const string InsertSql = """
        INSERT INTO tracking_events (received_utc, event_type, content_key, scene, device_id, user_id,
            device_platform, app_language, session_id, app_version, param, value)
        VALUES ($received, $eventType, $contentKey, $scene, $deviceId, $userId,
            $platform, $language, $sessionId, $version, $param, $value)
        """;

    static readonly string[] ParameterNames =
        ["$received", "$eventType", "$contentKey", "$scene", "$deviceId", "$userId", "$platform", "$language", "$sessionId", "$version", "$param", "$value"];

    readonly ServerDatabase _database;
    readonly ILogger<TrackingStore> _logger;
    readonly ConcurrentQueue<Pending> _queue = new();
    // Released once per queued event; the writer is a thread of its own that waits on it, so waking it needs no thread-pool turn.
    readonly SemaphoreSlim _queued = new(0);
    readonly int _capacity;
    readonly Thread _writer;
    int _count;
    volatile bool _closed;
    long _batches;
    long _written;

    public TrackingStore(ServerDatabase database, ILogger<TrackingStore> logger, int queueCapacity)
    {
        _database = database;
        _logger = logger;
        _capacity = Math.Max(1, queueCapacity);
        _writer = new Thread(WriteAll) { IsBackground = true, Name = "Tracking writer" };
        _writer.Start();
    }

    /// <summary>Queues the event; the task completes when it is committed. False at once when the queue is full or closed.</summary>
    public bool TryAdd(TrackingRecord record, out Task committed)
    {
        var pending = new Pending(record, DateTime.UtcNow, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        committed = pending.Committed.Task;
        if (_closed)
            return false;
        if (Interlocked.Increment(ref _count) > _capacity)
        {
            Interlocked.Decrement(ref _count);
            return false;
        }
        _queue.Enqueue(pending);
        _queued.Release();
        return true;
    }

    public async Task<IReadOnlyList<TrackingRecord>> ListAsync(CancellationToken cancellationToken)
    {
        await using var connection = await _database.OpenAsync(cancellationToken);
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

    /// <summary>Takes no more events, writes those queued and closes the writer's connection.</summary>
    public ValueTask DisposeAsync()
    {
        Dispose();
        return ValueTask.CompletedTask;
    }

    public void Dispose()
    {
        if (_closed)
            return;
        _closed = true;
        _queued.Release();
        _writer.Join();
        // An event queued while closing, after the writer's last look: refused, not left waiting.
        while (_queue.TryDequeue(out var late))
            late.Committed.TrySetException(new ObjectDisposedException(nameof(TrackingStore)));
        if (_batches > 0)
            _logger.LogInformation("Tracking writer: {Events} events in {Batches} batches", _written, _batches);
    }

    void WriteAll()
    {
        var batch = new List<Pending>(MaxBatch);
        SqliteConnection? connection = null;
        SqliteCommand? insert = null;
        try
        {
            while (true)
            {
                // The timeout only rechecks for a stop; every queued event releases the semaphore.
                _queued.Wait(TimeSpan.FromSeconds(1));
                while (batch.Count < MaxBatch && _queue.TryDequeue(out var pending))
                    batch.Add(pending);
                if (batch.Count == 0)
                {
                    // Woken for events an earlier batch already took, or to stop once all are written.
                    if (_closed && _queue.IsEmpty)
                        return;
                    continue;
                }
                Interlocked.Add(ref _count, -batch.Count);
                try
                {
                    if (connection is null)
                    {
                        connection = _database.Open();
                        insert = connection.CreateCommand();
                        insert.CommandText = InsertSql;
                        foreach (var name in ParameterNames)
                            insert.Parameters.Add(new SqliteParameter { ParameterName = name });
                        insert.Prepare();
                    }
                    Write(connection, insert!, batch);
                    _batches++;
                    _written += batch.Count;
                    foreach (var pending in batch)
                        pending.Committed.TrySetResult();
                }
                catch (Exception error) when (error is SqliteException or IOException or InvalidOperationException)
                {
                    _logger.LogError(error, "Could not store {Count} tracking events; they were refused", batch.Count);
                    foreach (var pending in batch)
                        pending.Committed.TrySetException(error);
                    // A fresh connection for the next batch, in case this one is what failed.
                    insert?.Dispose();
                    connection?.Dispose();
                    insert = null;
                    connection = null;
                }
                batch.Clear();
            }
        }
        finally
        {
            insert?.Dispose();
            connection?.Dispose();
        }
    }

    static void Write(SqliteConnection connection, SqliteCommand insert, List<Pending> batch)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        insert.Transaction = transaction;
        var values = insert.Parameters;
        foreach (var (record, received, _) in batch)
        {
            values[0].Value = received.ToString("O", CultureInfo.InvariantCulture);
            values[1].Value = record.EventType;
            values[2].Value = (object?)record.ContentKey ?? DBNull.Value;
            values[3].Value = (object?)record.Scene ?? DBNull.Value;
            values[4].Value = (object?)record.DeviceId ?? DBNull.Value;
            values[5].Value = (object?)record.UserId ?? DBNull.Value;
            values[6].Value = (object?)record.DevicePlatform ?? DBNull.Value;
            values[7].Value = (object?)record.AppLanguage ?? DBNull.Value;
            values[8].Value = (object?)record.SessionId ?? DBNull.Value;
            values[9].Value = (object?)record.AppVersion ?? DBNull.Value;
            values[10].Value = (object?)record.Param ?? DBNull.Value;
            values[11].Value = (object?)record.Value ?? DBNull.Value;
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
        insert.Transaction = null;
    }

    readonly record struct Pending(TrackingRecord Record, DateTime Received, TaskCompletionSource Committed);
}
