/*
 * Tests how events get from POST /tracking into the database and how old ones are removed at the
 * next start. xUnit builds a new instance of the class for each case, so each has folders and a
 * database of its own and may start a server on them more than once. Some tests reach behind the
 * server on a second connection, to hold the write lock, rename the table or insert back-dated
 * rows. The outcome is then read from the HTTP answers and Tracking.ListAsync. Servers are
 * disposed inside the test, before Dispose deletes the folders.
 */
using System.Data.Common;
using System.Net;
using Borvi.Server.Storage;

namespace Borvi.Server.Tests;

/// <summary>Events are written in batches by one writer: answered only once committed, refused with 503 when the queue is full.</summary>
public class TrackingWriterTests : IDisposable
{
    readonly TempFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public async Task AnEventIsAnsweredOnlyOnceCommittedAndAFullQueueGives503WithRetryAfter()
    {
        await using var server = await TestServer.StartAsync(_folders, new Dictionary<string, string?>
        {
            ["ContentServer:TrackingQueueCapacity"] = "2",
        });
        Task<HttpResponseMessage> Post() => server.Client.PostAsync("/tracking", TestServer.Json(UsersAndTrackingTests.HighScoreEvent));

        // Another connection holds the write lock, so the writer waits in its transaction with the first event.
        await using var blocker = await _folders.OpenDatabaseAsync();
        var locked = await _folders.HoldWriteLockAsync(blocker);
        var first = Post();
        // Only once the writer holds the first event is the queue's room the whole of its capacity.
        for (var looks = 0; server.Tracking.Writing == 0; looks++)
        {
            // 3000 looks with 10 ms between them allow about 30 seconds. An answer to the first
            // event ends the wait at once, because the lock should have kept it open.
            if (first.IsCompleted || looks > 3000) throw new TimeoutException("the writer never took the first event");
            await Task.Delay(10);
        }
        // With the writer stuck on the first event, two of these four fill the queue of 2 and the
        // others find it full. The queued ones cannot be answered while the lock is held, so the
        // first task to finish has to be a refusal.
        var more = Enumerable.Range(0, 4).Select(_ => Post()).ToList();
        var refused = await Task.WhenAny(more);
        using (var busy = await refused)
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
            Assert.Equal("1", busy.Headers.RetryAfter?.ToString());
            Assert.Equal("no-store", busy.Headers.CacheControl?.ToString());
        }
        // Gives a premature answer time to arrive; without the pause the next check could pass
        // only because the response was still on its way.
        await Task.Delay(300);
        Assert.False(first.IsCompleted, "an event was acknowledged before it was committed");
        // This read is not blocked: both kinds of lock stop writers but let readers see what is
        // committed, which is nothing yet.
        Assert.Empty(await server.Tracking.ListAsync(default));

        // Releases the lock, so the writer can commit the first event and go on with the queue.
        locked.Rollback();
        using var answer = await first;
        Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);
        var statuses = (await Task.WhenAll(more)).Select(response => response.StatusCode).ToList();
        Assert.All(statuses, status => Assert.True(status is HttpStatusCode.NoContent or HttpStatusCode.ServiceUnavailable));
        // One row for the first event and one for each 204 among the four: two queued and two
        // refused give 1 + 2 = 3. A refused event must leave no row.
        Assert.Equal(1 + statuses.Count(s => s == HttpStatusCode.NoContent), (await server.Tracking.ListAsync(default)).Count);
    }

    [Fact]
    public async Task AFailedWriteIsAnswered503AndTheWriterRecovers()
    {
        await using var server = await TestServer.StartAsync(_folders);
        Task<HttpResponseMessage> Post() => server.Client.PostAsync("/tracking", TestServer.Json(UsersAndTrackingTests.HighScoreEvent));
        using (var first = await Post())
            Assert.Equal(HttpStatusCode.NoContent, first.StatusCode);

        // Makes the writer's next insert fail while the server keeps running; the post above has
        // shown that writing worked before.
        await _folders.ExecuteAsync("ALTER TABLE tracking_events RENAME TO tracking_events_away");
        using (var failed = await Post())
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, failed.StatusCode);
            Assert.Equal("1", failed.Headers.RetryAfter?.ToString());
        }
        // The number in the message is the size of the failed batch, 1 because a single post was
        // under way.
        Assert.Contains(server.Log.Lines, line => line.Message.StartsWith("Could not store 1 tracking events", StringComparison.Ordinal));

        await _folders.ExecuteAsync("ALTER TABLE tracking_events_away RENAME TO tracking_events");
        using (var again = await Post())
            Assert.Equal(HttpStatusCode.NoContent, again.StatusCode);
        // The events before and after the failure. The one answered with 503 must not turn up
        // later, or a client that repeats it would have it stored twice.
        Assert.Equal(2, (await server.Tracking.ListAsync(default)).Count);
    }

    [Fact]
    public async Task EveryAcknowledgedEventOfManyWritersIsStoredAndSurvivesAStop()
    {
        const int Writers = 64;
        const int EventsEach = 20;
        // The limit is raised well above the 64 * 20 = 1280 posts, so that rate limiting refuses
        // none of them.
        await using (var server = await TestServer.StartAsync(_folders, new Dictionary<string, string?>
        {
            ["ContentServer:RateLimit:PermitLimit"] = "100000",
        }))
        {
            // Select is lazy, so the writers start when WhenAll enumerates them. Each sends its
            // events one after another, while the 64 writers overlap and give the server events to
            // batch.
            var writers = Enumerable.Range(0, Writers).Select(async writer =>
            {
                for (var i = 0; i < EventsEach; i++)
                {
                    // Each event gets its own session, such as w3-7, so the set below reveals a
                    // lost event even if another was stored twice.
                    var body = UsersAndTrackingTests.HighScoreEvent.Replace("\"s-1\"", $"\"w{writer}-{i}\"");
                    using var response = await server.Client.PostAsync("/tracking", TestServer.Json(body));
                    Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
                }
            });
            await Task.WhenAll(writers);
        }

        // The first server has been disposed by now, so this one can only list what reached the
        // database.
        await using var restarted = await TestServer.StartAsync(_folders);
        var sessions = (await restarted.Tracking.ListAsync(default)).Select(e => e.SessionId).ToHashSet();
        Assert.Equal(Writers * EventsEach, sessions.Count);
        // Both numbers count from 0, so this is the last event of the last writer.
        Assert.Contains("w63-19", sessions);
    }

    /// <summary>The database a first start made, opened outside the server.</summary>
    async Task<DbConnection> FreshDatabaseAsync()
    {
        // One start and stop creates the tables and leaves no server running while the test
        // inserts its rows.
        await using (await TestServer.StartAsync(_folders))
        {
        }
        return await _folders.OpenDatabaseAsync();
    }

    // Events received the given numbers of days ago; those older than the retention are gone after the next start.
    [Theory]
    [InlineData(null, new[] { 800, 366, 364, 2 }, new[] { 364, 2 })]
    [InlineData("30", new[] { 400, 31, 29, 0 }, new[] { 29, 0 })]
    [InlineData("1", new[] { 2, 0 }, new[] { 0 })]
    public async Task EventsPastTheRetentionPeriodAreDeletedAtStart(string? retentionDays, int[] ages, int[] kept)
    {
        await using (var connection = await FreshDatabaseAsync())
        {
            // The ages stay clear of the limit on both sides, such as 31 and 29 for 30 days, so
            // the time between insert and restart cannot carry a row across it.
            foreach (var age in ages)
            {
                await using var insert = connection.CreateCommand();
                insert.CommandText = "INSERT INTO tracking_events (received_utc, event_type, session_id) VALUES (@received, 'level_started', @session)";
                insert.Add("@received", Storage.TrackingStore.Stamp(DateTime.UtcNow.AddDays(-age)));
                insert.Add("@session", $"age-{age}");
                await insert.ExecuteNonQueryAsync();
            }
        }

        var settings = new Dictionary<string, string?>();
        // For null the setting is left out and the server's default applies, which must lie
        // between 364 and 366 days for the first case to hold.
        if (retentionDays is not null)
            settings["ContentServer:TrackingRetentionDays"] = retentionDays;
        await using var restarted = await TestServer.StartAsync(_folders, settings);
        var sessions = (await restarted.Tracking.ListAsync(default)).Select(e => e.SessionId);
        // Compares the order too: the remaining rows are expected in the order they were inserted.
        Assert.Equal(kept.Select(age => $"age-{age}"), sessions);
    }

    [Fact]
    public async Task ARetentionOfLessThanADayStopsTheStartNamingTheSetting()
    {
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(_folders,
            new Dictionary<string, string?> { ["ContentServer:TrackingRetentionDays"] = "0" }));
        Assert.Contains("TrackingRetentionDays", error.Message);
    }

    [Fact]
    public async Task RetentionDeletesABacklogLargerThanOneTransactionTakes()
    {
        // Two full chunks and 10 rows more, so deleting must go on past a second chunk; stopping
        // after one or two would leave rows behind.
        var rows = Storage.TrackingStore.RetentionChunk * 2 + 10;
        await using (var connection = await FreshDatabaseAsync())
        {
            await using var insert = connection.CreateCommand();
            insert.CommandText = """
                WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < @rows)
                INSERT INTO tracking_events (received_utc, event_type) SELECT @received, 'old' FROM n
                """;
            insert.Add("@rows", rows, System.Data.DbType.Int32);
            insert.Add("@received", Storage.TrackingStore.Stamp(DateTime.UtcNow.AddDays(-400)));
            await insert.ExecuteNonQueryAsync();
        }
        await using var restarted = await TestServer.StartAsync(_folders);
        Assert.Empty(await restarted.Tracking.ListAsync(default));
    }
}
