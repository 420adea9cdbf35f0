using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Borvi.Server.Storage;

/// <summary>The server's SQLite file: made with its tables on first start, opened in WAL mode so readers never wait for a writer.</summary>
public sealed class ServerDatabase
{
    const int SchemaVersion = 2;
    public const string FileName = "borvi-server.db";

    readonly string _connectionString;

    public ServerDatabase(string dataDirectory)
    {
        DataFolder.Ensure(dataDirectory, isDefault: false);
        Path = System.IO.Path.Combine(dataDirectory, FileName);
        foreach (var file in new[] { Path, Path + "-wal", Path + "-shm" })
            if (file == Path || File.Exists(file))
                DataFolder.MakeOwnerOnlyFile(file);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        CreateSchema();
    }

    public string Path { get; }

    public async Task<SqliteConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    /// <summary>Closes the idle pooled connections, so the file is no longer held open once the server has stopped.</summary>
    public void ReleaseConnections()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    void CreateSchema()
    {
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            PRAGMA synchronous = NORMAL;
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
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                received_utc TEXT NOT NULL,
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
            CREATE INDEX IF NOT EXISTS tracking_events_received ON tracking_events (received_utc);
            """;
        command.ExecuteNonQuery();
        command.CommandText = "PRAGMA user_version";
        var version = Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
            throw new InvalidOperationException($"{Path} was made by a newer server (schema {version}).");
        command.CommandText = $"PRAGMA user_version = {SchemaVersion}";
        command.ExecuteNonQuery();
    }
}
