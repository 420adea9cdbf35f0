/*
 * Opens the database, creates the table and indexes where they are missing, then repeats one
 * prepared insert in whole transactions until the time is up. The name list, the parameters and
 * the row array share one order, and only the first slot changes between inserts. The printed rate
 * divides committed rows by the time really spent.
 */
#:package Microsoft.Data.Sqlite@11.0.0
#:property TargetFramework=net10.0
#:property Nullable=enable
#:property ImplicitUsings=enable

// The peer of the server's tracking writer: a bare Microsoft.Data.Sqlite loop inserting the same rows into the same table
// (same file settings, same prepared statement, same text for the receive time), in transactions of the given size.
// Usage: dotnet run bench/server/sqlite-loop.cs -- DATABASE BATCH SECONDS    prints the rows per second.
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

var path = args[0];
// Parsed as a double, so "1e3" gives 1000; "0.4" rounds to 0 and is raised to 1, as a batch of 0
// would never insert anything.
var batch = Math.Max(1, (int)Math.Round(double.Parse(args[1], CultureInfo.InvariantCulture)));
var seconds = double.Parse(args[2], CultureInfo.InvariantCulture);

using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
connection.Open();
using (var setup = connection.CreateCommand())
{
    // An existing file is reused, so rows pile up over runs and later inserts maintain larger
    // indexes.
    setup.CommandText = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
        CREATE TABLE IF NOT EXISTS tracking_events (
            id INTEGER PRIMARY KEY AUTOINCREMENT, received_utc TEXT NOT NULL, event_type TEXT NOT NULL, content_key TEXT,
            scene TEXT, device_id TEXT, user_id TEXT, device_platform TEXT, app_language TEXT, session_id TEXT,
            app_version TEXT, param TEXT, value TEXT);
        CREATE INDEX IF NOT EXISTS tracking_events_user ON tracking_events (user_id);
        CREATE INDEX IF NOT EXISTS tracking_events_received ON tracking_events (received_utc);
        """;
    setup.ExecuteNonQuery();
}

using var insert = connection.CreateCommand();
insert.CommandText = """
    INSERT INTO tracking_events (received_utc, event_type, content_key, scene, device_id, user_id,
        device_platform, app_language, session_id, app_version, param, value)
    VALUES ($received, $eventType, $contentKey, $scene, $deviceId, $userId,
        $platform, $language, $sessionId, $version, $param, $value)
    """;
string[] names = ["$received", "$eventType", "$contentKey", "$scene", "$deviceId", "$userId", "$platform", "$language", "$sessionId", "$version", "$param", "$value"];
foreach (var name in names)
    insert.Parameters.Add(new SqliteParameter { ParameterName = name });
insert.Prepare();
// Same order as names. Slot 0 is filled for each insert, and DBNull.Value stores an SQL NULL.
object?[] row = [null, "new_high_score", "letters_1", "level_1", "dev-1", DBNull.Value, "LinuxPlayer", "Hebrew", "s-1", "1.0", "score", "120"];

long rows = 0;
var clock = Stopwatch.StartNew();
// Checked only between batches, so the last one can run past the limit.
while (clock.Elapsed.TotalSeconds < seconds)
{
    // Not deferred: the write lock is taken at the start, not at the first insert.
    using var transaction = connection.BeginTransaction(deferred: false);
    // The command must carry the connection's open transaction, and each batch opens a new one.
    insert.Transaction = transaction;
    for (var i = 0; i < batch; i++)
    {
        row[0] = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
        for (var p = 0; p < row.Length; p++)
            insert.Parameters[p].Value = row[p];
        insert.ExecuteNonQuery();
    }
    transaction.Commit();
    rows += batch;
}
Console.WriteLine((rows / clock.Elapsed.TotalSeconds).ToString("F0", CultureInfo.InvariantCulture));
