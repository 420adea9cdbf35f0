using System.Data.Common;
using Borvi.Server.Hosting;
using Borvi.Server.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Borvi.Server.Tests;

/// <summary>
/// A copy of the sample content, a data folder and a database of its own, all deleted at the end. The database is the SQLite
/// file in the data folder, or, when <see cref="PostgresVariable"/> names a PostgreSQL server, a fresh database there.
/// </summary>
public sealed class TempFolders : IDisposable
{
    /// <summary>Set by .ci/run to a connection string of a throwaway PostgreSQL cluster, to run the server tests on it.</summary>
    public const string PostgresVariable = "BORVI_TEST_POSTGRES";

    readonly string? _admin;
    readonly string? _postgres;

    public TempFolders()
    {
        Root = Directory.CreateTempSubdirectory("borvi-server-tests-").FullName;
        Content = Path.Combine(Root, "content");
        Data = Path.Combine(Root, "data");
        CopyDirectory(ContentRootLocator.Resolve(null), Content);
        var admin = Environment.GetEnvironmentVariable(PostgresVariable);
        if (string.IsNullOrEmpty(admin))
            return;
        _admin = admin;
        var database = "borvi_test_" + Path.GetFileName(Root).Replace('-', '_').ToLowerInvariant().Replace("borvi_server_tests_", "");
        using (var connection = new NpgsqlConnection(admin))
        {
            connection.Open();
            using var create = connection.CreateCommand();
            create.CommandText = $"CREATE DATABASE \"{database}\"";
            create.ExecuteNonQuery();
        }
        _postgres = new NpgsqlConnectionStringBuilder(admin) { Database = database }.ToString();
    }

    public string Root { get; }

    public string Content { get; }

    public string Data { get; }

    public bool IsPostgres => _postgres is not null;

    /// <summary>The settings that put a server's storage in this database.</summary>
    public IReadOnlyDictionary<string, string?> DatabaseSettings => _postgres is null
        ? new Dictionary<string, string?>()
        : new Dictionary<string, string?>
        {
            ["ContentServer:Database:Provider"] = DatabaseOptions.Postgres,
            ["ContentServer:Database:ConnectionString"] = _postgres,
        };

    /// <summary>A connection of the test's own to the database a server made here.</summary>
    public async Task<DbConnection> OpenDatabaseAsync()
    {
        DbConnection connection = _postgres is null
            ? new SqliteConnection($"Data Source={Path.Combine(Data, SqliteServerDatabase.FileName)};Pooling=false")
            : new NpgsqlConnection(_postgres + ";Pooling=false");
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>Runs <paramref name="sql"/> on a connection of the test's own.</summary>
    public async Task ExecuteAsync(string sql)
    {
        await using var connection = await OpenDatabaseAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>A transaction that holds the lock writers need until it is rolled back.</summary>
    public async Task<DbTransaction> HoldWriteLockAsync(DbConnection connection)
    {
        if (connection is SqliteConnection sqlite)
            return sqlite.BeginTransaction(deferred: false);
        var transaction = await connection.BeginTransactionAsync();
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "LOCK TABLE tracking_events IN EXCLUSIVE MODE";
        await command.ExecuteNonQueryAsync();
        return transaction;
    }

    public void Dispose()
    {
        if (_postgres is not null)
        {
            NpgsqlConnection.ClearAllPools();
            using var connection = new NpgsqlConnection(_admin);
            connection.Open();
            using var drop = connection.CreateCommand();
            drop.CommandText = $"DROP DATABASE IF EXISTS \"{new NpgsqlConnectionStringBuilder(_postgres).Database}\" WITH (FORCE)";
            drop.ExecuteNonQuery();
        }
        Directory.Delete(Root, recursive: true);
    }

    static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var directory in Directory.EnumerateDirectories(from))
            CopyDirectory(directory, Path.Combine(to, Path.GetFileName(directory)));
    }
}
