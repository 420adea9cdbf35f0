using System.Data;
using System.Data.Common;

namespace Borvi.Server.Storage;

/// <summary>
/// The one database the server stores users and analytics events in: a SQLite file (the default, one server) or PostgreSQL
/// (several servers sharing it). The stores use only plain SQL that both understand, with "@name" parameters; what differs
/// (connections, write transactions, the schema and how its version is kept) lives in the two implementations.
/// </summary>
public abstract class ServerDatabase
{
    /// <summary>Where the data is, for the log: a file path, or a host and database name (never a password).</summary>
    public abstract string Location { get; }

    public abstract DbConnection Open();

    public abstract Task<DbConnection> OpenAsync(CancellationToken cancellationToken);

    /// <summary>A transaction that holds the write lock from its start, so a batch never fails halfway for want of it.</summary>
    public virtual DbTransaction BeginWrite(DbConnection connection) => connection.BeginTransaction(IsolationLevel.ReadCommitted);

    /// <summary>Closes the idle pooled connections, so nothing is held open once the server has stopped.</summary>
    public abstract void ReleaseConnections();

    /// <summary>Whether a query reaches the database now, for the health check.</summary>
    public async Task<bool> IsReachableAsync(CancellationToken cancellationToken)
    {
        try
        {
            await using var connection = await OpenAsync(cancellationToken);
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM users WHERE id = ''";
            await command.ExecuteScalarAsync(cancellationToken);
            return true;
        }
        catch (Exception error) when (error is DbException or IOException or InvalidOperationException or TimeoutException)
        {
            return false;
        }
    }

    /// <summary>The database the settings name: SQLite in the data folder unless the provider is "postgres".</summary>
    public static ServerDatabase Create(DatabaseOptions options, string dataDirectory)
    {
        switch (options.Provider.Trim().ToLowerInvariant())
        {
            case DatabaseOptions.Sqlite:
                return new SqliteServerDatabase(dataDirectory);
            case DatabaseOptions.Postgres:
                if (string.IsNullOrWhiteSpace(options.ConnectionString))
                    throw new InvalidOperationException(
                        "ContentServer:Database:Provider is postgres but ContentServer:Database:ConnectionString is not set "
                        + "(give it in the environment as ContentServer__Database__ConnectionString).");
                return new PostgresServerDatabase(options.ConnectionString);
            default:
                throw new InvalidOperationException(
                    $"ContentServer:Database:Provider is \"{options.Provider}\"; it must be {DatabaseOptions.Sqlite} or {DatabaseOptions.Postgres}.");
        }
    }

    /// <summary>
    /// The first version of the schema, in the words of each database for an increasing row number and for a text that sorts
    /// by its characters' codes. The migrations are history: a later change is a new step, never an edit of an old one.
    /// </summary>
    protected static string FirstSchema(string rowNumber, string sortedText) => $"""
        CREATE TABLE IF NOT EXISTS users (
            id TEXT PRIMARY KEY,
            name TEXT,
            grade TEXT,
            device_id TEXT,
            device_platform TEXT,
            app_language TEXT,
            age TEXT,
            profile_language TEXT,
            created_utc TEXT NOT NULL,
            updated_utc TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS tracking_events (
            id {rowNumber},
            received_utc {sortedText} NOT NULL,
            event_type TEXT NOT NULL,
            content_key TEXT,
            scene TEXT,
            device_id TEXT,
            user_id TEXT,
            device_platform TEXT,
            app_language TEXT,
            session_id TEXT,
            app_version TEXT,
            param TEXT,
            value TEXT
        );
        CREATE INDEX IF NOT EXISTS tracking_events_user ON tracking_events (user_id);
        """;

    /// <summary>The second version: retention deletes by receive time.</summary>
    protected const string ReceivedTimeIndex = "CREATE INDEX IF NOT EXISTS tracking_events_received ON tracking_events (received_utc);";

    /// <summary>
    /// Brings the schema to <paramref name="migrations"/>.Length: each step runs once, in order, and the version is recorded with
    /// it in one transaction. A database of a newer schema than this server knows stops the start: an older server must not write
    /// into tables it does not understand.
    /// </summary>
    protected void Migrate(DbConnection connection, DbTransaction transaction, string[] migrations, int current, Action<int> record)
    {
        if (current > migrations.Length)
            throw new InvalidOperationException(
                $"The database at {Location} has schema version {current}, made by a newer server; this server knows versions up to "
                + $"{migrations.Length}. Start a newer server, or give this one a database of its own.");
        for (var version = current + 1; version <= migrations.Length; version++)
        {
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = migrations[version - 1];
            command.ExecuteNonQuery();
            record(version);
        }
    }
}
