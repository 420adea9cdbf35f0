using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;
using System.Globalization;

namespace Borvi.Server.Storage;

/// <summary>
/// Analytics events, written by one writer: events wait in a bounded queue and are stored in batches, each batch in one
/// transaction. <see cref="TryAdd"/>'s task completes only once the batch holding the event is committed, so nothing acknowledged
/// can be lost; a full queue refuses the event at once instead of letting requests pile up. Deletions (a user forgotten, rows
/// past their retention) go through the same queue, so they see every event queued before them and never wait on the writer's lock.
/// </summary>
public sealed class TrackingStore : IAsyncDisposable, IDisposable
{
    /// <summary>Most events in one transaction; more queued events wait for the next one.</summary>
    public const int MaxBatch = 1024;

    const string InsertSql = """
        INSERT INTO tracking_events (received_utc, event_type, content_key, scene, device_id, user_id,
            device_platform, app_language, session_id, app_version, param, value)
        VALUES (@received, @eventType, @contentKey, @scene, @deviceId, @userId,
            @platform, @language, @sessionId, @version, @param, @value)
        """;

    /// <summary>Most old rows one retention pass deletes in one transaction, so queued events never wait long behind it.</summary>
    public const int RetentionChunk = 5000;

    static readonly string[] ParameterNames =
        ["@received", "@eventType", "@contentKey", "@scene", "@deviceId", "@userId", "@platform", "@language", "@sessionId", "@version", "@param", "@value"];

    readonly ServerDatabase _database;
    readonly ILogger<TrackingStore> _logger;
    readonly ConcurrentQueue<Pending> _queue = new();
    // Released once per queued event; the writer is a thread of its own that waits on it, so waking it needs no thread-pool turn.
    readonly SemaphoreSlim _queued = new(0);
    readonly int _capacity;
    readonly Thread _writer;
    int _count;
    int _writing;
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

    /// <summary>How many queued pieces of work the writer has taken into the batch it is writing now.</summary>
    public int Writing => Volatile.Read(ref _writing);

    /// <summary>Queues the event; the task completes when it is committed. False at once when the queue is full or closed.</summary>
    public bool TryAdd(TrackingRecord record, out Task committed)
    {
        var queued = TryQueue(new Pending(Operation.Insert, record, null, DateTime.UtcNow, NewCompletion()), out var done);
        committed = done;
        return queued;
    }

    /// <summary>
    /// Queues the deletion of a user and of every event stamped with their identifier, in one transaction after the events
    /// queued before it; the task gives the number of rows deleted. False at once when the queue is full or closed.
    /// </summary>
    public bool TryForgetUser(string userId, out Task<int> removed) =>
        TryQueue(new Pending(Operation.ForgetUser, null, userId, DateTime.UtcNow, NewCompletion()), out removed);

    /// <summary>
    /// Deletes the events received before <paramref name="before"/>, <see cref="RetentionChunk"/> rows a transaction;
    /// the number deleted.
    /// </summary>
    public async Task<int> RemoveOlderThanAsync(DateTime before, CancellationToken cancellationToken)
    {
        var total = 0;
        while (true)
        {
            // A full queue is busy with events; the old rows can wait for the next look.
            if (!TryQueue(new Pending(Operation.RemoveOlder, null, null, before, NewCompletion()), out var removed))
                return total;
            var count = await removed.WaitAsync(cancellationToken);
            total += count;
            if (count < RetentionChunk)
                return total;
        }
    }

    static TaskCompletionSource<int> NewCompletion() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    bool TryQueue(Pending pending, out Task<int> done)
    {
        done = pending.Done.Task;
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
            late.Done.TrySetException(new ObjectDisposedException(nameof(TrackingStore)));
        if (_batches > 0)
            _logger.LogInformation("Tracking writer: {Events} events in {Batches} batches", _written, _batches);
    }

    void WriteAll()
    {
        var batch = new List<Pending>(MaxBatch);
        var removed = new List<int>(MaxBatch);
        WriterCommands? commands = null;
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
                Volatile.Write(ref _writing, batch.Count);
                try
                {
                    commands ??= new WriterCommands(_database);
                    commands.Write(batch, removed);
                    _batches++;
                    _written += batch.Count(pending => pending.Operation == Operation.Insert);
                    for (var i = 0; i < batch.Count; i++)
                        batch[i].Done.TrySetResult(removed[i]);
                    LogDeletions(batch, removed);
                }
                catch (Exception error) when (error is DbException or IOException or InvalidOperationException)
                {
                    _logger.LogError(error, "Could not store {Count} tracking events; they were refused", batch.Count);
                    foreach (var pending in batch)
                        pending.Done.TrySetException(error);
                    // A fresh connection for the next batch, in case this one is what failed.
                    commands?.Dispose();
                    commands = null;
                }
                Volatile.Write(ref _writing, 0);
                batch.Clear();
                removed.Clear();
            }
        }
        finally
        {
            commands?.Dispose();
        }
    }

    void LogDeletions(List<Pending> batch, List<int> removed)
    {
        for (var i = 0; i < batch.Count; i++)
        {
            // Counts only: the identifier of a forgotten user is not kept, not even in the log.
            if (batch[i].Operation == Operation.ForgetUser)
                _logger.LogInformation("Forgot a user: {Rows} rows deleted", removed[i]);
            else if (batch[i].Operation == Operation.RemoveOlder && removed[i] > 0)
                _logger.LogInformation("Deleted {Rows} tracking events received before {Before:O}", removed[i], batch[i].Time);
        }
    }

    /// <summary>The writer's connection and its prepared statements.</summary>
    sealed class WriterCommands : IDisposable
    {
        readonly ServerDatabase _database;
        readonly DbConnection _connection;
        readonly DbCommand _insert;
        readonly DbCommand _forgetEvents;
        readonly DbCommand _forgetUser;
        readonly DbCommand _removeOlder;

        public WriterCommands(ServerDatabase database)
        {
            _database = database;
            _connection = database.Open();
            _insert = Prepare(InsertSql, ParameterNames);
            _forgetEvents = Prepare("DELETE FROM tracking_events WHERE user_id = @id", "@id");
            _forgetUser = Prepare("DELETE FROM users WHERE id = @id", "@id");
            _removeOlder = Prepare("""
                DELETE FROM tracking_events WHERE id IN
                    (SELECT id FROM tracking_events WHERE received_utc < @before ORDER BY received_utc LIMIT @limit)
                """, "@before", "@limit");
        }

        DbCommand Prepare(string sql, params string[] names)
        {
            var command = _connection.CreateCommand();
            command.CommandText = sql;
            foreach (var name in names)
                command.Add(name, type: name == "@limit" ? DbType.Int32 : DbType.String);
            command.Prepare();
            return command;
        }

        /// <summary>Carries out the batch in one transaction, in order; <paramref name="removed"/> gets the rows each deleted.</summary>
        public void Write(List<Pending> batch, List<int> removed)
        {
            using var transaction = _database.BeginWrite(_connection);
            DbCommand[] all = [_insert, _forgetEvents, _forgetUser, _removeOlder];
            foreach (var command in all)
                command.Transaction = transaction;
            // A database across the network gets runs of events as one batch of statements, one round trip instead of one each.
            var inserts = _connection.CanCreateBatch ? _connection.CreateBatch() : null;
            inserts?.Transaction = transaction;
            foreach (var pending in batch)
            {
                switch (pending.Operation)
                {
                    case Operation.Insert when inserts is not null:
                        var command = inserts.CreateBatchCommand();
                        command.CommandText = InsertSql;
                        foreach (var name in ParameterNames)
                        {
                            var parameter = command.CreateParameter();
                            parameter.ParameterName = name;
                            parameter.DbType = DbType.String;
                            command.Parameters.Add(parameter);
                        }
                        SetValues(command.Parameters, pending.Record!, pending.Time);
                        inserts.BatchCommands.Add(command);
                        break;
                    case Operation.Insert:
                        SetValues(_insert.Parameters, pending.Record!, pending.Time);
                        _insert.ExecuteNonQuery();
                        break;
                    case Operation.ForgetUser:
                        Flush(inserts);
                        _forgetEvents.Parameters[0].Value = pending.UserId;
                        _forgetUser.Parameters[0].Value = pending.UserId;
                        removed.Add(_forgetEvents.ExecuteNonQuery() + _forgetUser.ExecuteNonQuery());
                        continue;
                    case Operation.RemoveOlder:
                        Flush(inserts);
                        _removeOlder.Parameters[0].Value = Stamp(pending.Time);
                        _removeOlder.Parameters[1].Value = RetentionChunk;
                        removed.Add(_removeOlder.ExecuteNonQuery());
                        continue;
                }
                removed.Add(0);
            }
            Flush(inserts);
            inserts?.Dispose();
            transaction.Commit();
            foreach (var command in all)
                command.Transaction = null;
        }

        static void Flush(DbBatch? inserts)
        {
            if (inserts is null || inserts.BatchCommands.Count == 0)
                return;
            inserts.ExecuteNonQuery();
            inserts.BatchCommands.Clear();
        }

        static void SetValues(DbParameterCollection values, TrackingRecord record, DateTime received)
        {
            values[0].Value = Stamp(received);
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
        }

        public void Dispose()
        {
            _insert.Dispose();
            _forgetEvents.Dispose();
            _forgetUser.Dispose();
            _removeOlder.Dispose();
            _connection.Dispose();
        }
    }

    /// <summary>The stored form of a receive time: round-trip UTC text, which sorts as the times do.</summary>
    public static string Stamp(DateTime utc) => utc.ToString("O", CultureInfo.InvariantCulture);

    enum Operation : byte { Insert, ForgetUser, RemoveOlder }

    /// <summary>One queued piece of work: an event with its receive time, a user to forget, or a retention pass with its cutoff time.</summary>
    readonly record struct Pending(Operation Operation, TrackingRecord? Record, string? UserId, DateTime Time, TaskCompletionSource<int> Done);
}
