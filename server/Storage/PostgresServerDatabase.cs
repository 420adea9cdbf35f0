using System.Data.Common;
using Npgsql;

namespace Borvi.Server.Storage;

/// <summary>
/// PostgreSQL shared by several server instances. Instances may start at the same moment, so the schema is brought up to date
/// under a transaction-wide advisory lock: one instance migrates, the others wait and find it done.
/// </summary>
public sealed class PostgresServerDatabase : ServerDatabase
{
    // Any fixed number; it only has to be the same for every instance of this server.
    const long MigrationLock = 0x426f727669;

    // Receive times are compared as text, so byte order ("C"), whatever the database's default collation.
    static readonly string[] Migrations = [FirstSchema("BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY", "TEXT COLLATE \"C\""), ReceivedTimeIndex];

    readonly NpgsqlDataSource _source;

    public PostgresServerDatabase(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        Location = $"PostgreSQL database \"{builder.Database}\" on {builder.Host}:{builder.Port}";
        _source = NpgsqlDataSource.Create(builder);
        CreateSchema();
    }

    public override string Location { get; }

    public override DbConnection Open() => _source.OpenConnection();

    public override async Task<DbConnection> OpenAsync(CancellationToken cancellationToken) =>
        await _source.OpenConnectionAsync(cancellationToken);

    public override void ReleaseConnections() => _source.Dispose();

    void CreateSchema()
    {
        using var connection = _source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = $"""
            SELECT pg_advisory_xact_lock({MigrationLock});
            CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);
            """;
        command.ExecuteNonQuery();
        command.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_version";
        var current = Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        Migrate(connection, transaction, Migrations, current, version =>
        {
            command.CommandText = $"DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES ({version})";
            command.ExecuteNonQuery();
        });
        transaction.Commit();
    }
}
