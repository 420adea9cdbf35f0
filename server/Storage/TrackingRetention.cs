namespace Borvi.Server.Storage;

/// <summary>
/// Deletes analytics events older than the retention period: once before the server takes requests, then every hour. The
/// deletions go through the tracking writer, a few thousand rows a transaction, so events keep being stored meanwhile.
/// </summary>
public sealed class TrackingRetention(TrackingStore tracking, int retentionDays, ILogger<TrackingRetention> logger) : BackgroundService
{
    static readonly TimeSpan Interval = TimeSpan.FromHours(1);

    public override async Task StartAsync(CancellationToken cancellationToken)
    {
        await RemoveOldAsync(cancellationToken);
        await base.StartAsync(cancellationToken);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval);
        while (await timer.WaitForNextTickAsync(stoppingToken))
            await RemoveOldAsync(stoppingToken);
    }

    async Task RemoveOldAsync(CancellationToken cancellationToken)
    {
        try
        {
            await tracking.RemoveOlderThanAsync(DateTime.UtcNow.AddDays(-retentionDays), cancellationToken);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // The writer has logged a failed write; the rows are looked at again at the next pass.
            logger.LogWarning("Old tracking events could not be deleted now: {Reason}", error.Message);
        }
    }
}
