/*
 * Keeps the server's data in one SQLite file and hands out pooled connections to it. The
 * constructor prepares the folder and file permissions, builds the connection string that every
 * connection here shares, then brings the schema up to date, so an instance that exists has its
 * tables. Callers own the connections they open, and disposing one returns it to the pool.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Borvi.Server.Storage;

/// <summary>The server's SQLite file: made owner-only on first start, opened in WAL mode so readers never wait for a writer.</summary>
public sealed class SqliteServerDatabase : ServerDatabase
{
    public const string FileName = "borvi-server.db";

    // Files made before versions were counted have their tables already; the first step only adds what is missing.
    static readonly string[] Migrations = [FirstSchema("INTEGER PRIMARY KEY AUTOINCREMENT", "TEXT"), ReceivedTimeIndex];

    readonly string _connectionString;

    public SqliteServerDatabase(string dataDirectory)
    {
        DataFolder.Ensure(dataDirectory, isDefault: false);
        Path = System.IO.Path.Combine(dataDirectory, FileName);
        // The main file is created when missing, before SQLite first opens it; the other two are
        // only tightened when an earlier run left them.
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
        // Comes last: it needs the connection string, and Migrate's error message reads Path
        // through Location.
        CreateSchema();
    }

    public string Path { get; }

    public override string Location => Path;

    public override async Task<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    public override DbConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    // BEGIN IMMEDIATE: a deferred transaction that reads first could fail to take the write lock later.
    public override DbTransaction BeginWrite(DbConnection connection) => ((SqliteConnection)connection).BeginTransaction(deferred: false);

    public override void ReleaseConnections()
    {
        // Never opened: its connection string is enough to find the pool to clear.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    void CreateSchema()
    {
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using (var mode = connection.CreateCommand())
        {
            // Runs before the transaction, because SQLite cannot switch to WAL inside one.
            mode.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;";
            mode.ExecuteNonQuery();
        }
        using var transaction = connection.BeginTransaction(deferred: false);
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "PRAGMA user_version";
        // A new file reads 0, so both steps run; a file at 1 gets only the index.
        var current = Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        Migrate(connection, transaction, Migrations, current, version =>
        {
            command.CommandText = $"PRAGMA user_version = {version}";
            command.ExecuteNonQuery();
        });
        transaction.Commit();
    }
}
