/*
 * Takes analytics events over POST and answers once each is committed. Track reads and checks the
 * body through JsonBodies, builds a record from the texts by position, and queues it with
 * TrackingStore. It then awaits the task the store hands back, so a full queue and a failed write
 * both reach the client as 503.
 */
using Borvi.Server.Hosting;
using Borvi.Server.Storage;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Borvi.Server.Apis;

/// <summary>Analytics events, stored as they arrive.</summary>
public static class TrackingApi
{
    const int MaxTextLength = 2000;
    /// <summary>
    /// The order is a contract: Track reads the texts by index, with eventType at 4, and fills
    /// TrackingRecord in the same order. Moving a name here means changing both uses.
    /// </summary>
    static readonly string[] Members =
        ["contentKey", "scene", "deviceID", "userId", "eventType", "devicePlatform", "AppLanguage", "sessionId", "appVersion", "param", "value"];

    public static IEndpointRouteBuilder MapTrackingApi(this IEndpointRouteBuilder app)
    {
        // Storing only queues the event for the database writer, so the request stays on the thread that read it.
        app.MapGroup("/tracking").NotCacheable().WithTags("Tracking")
            .MapPost("", Track)
            .WithName("Track")
            .WithSummary("Stores one analytics event; the answer (no content) comes once it is committed. 503 with Retry-After when the server is too busy.")
            .Accepts<AnalyticsEvent>("application/json")
            .Produces<ErrorResponse>(StatusCodes.Status415UnsupportedMediaType);
        return app;
    }

    public static async Task<Results<NoContent, RequestRefused, ServiceBusy>> Track(
        HttpRequest request, TrackingStore tracking, IOptions<ContentServerOptions> options)
    {
        var (body, error) = await JsonBodies.ReadObjectAsync(request, options.Value.MaxRequestBodyBytes);
        if (error is not null)
            return error;
        // Each listed member must be present, though null is accepted; a text of 2000 characters
        // passes and one of 2001 is refused.
        if (!JsonBodies.TryTexts(body!, Members, MaxTextLength, out var texts, out var problem))
            return RequestRefused.Invalid(problem!);
        if (string.IsNullOrEmpty(texts[4]))
            return RequestRefused.Invalid("\"eventType\" must name the event");

        var record = new TrackingRecord(texts[0], texts[1], texts[2], texts[3], texts[4]!, texts[5], texts[6], texts[7], texts[8], texts[9], texts[10]);
        if (!tracking.TryAdd(record, out var committed))
            return new ServiceBusy("too many events are waiting to be stored; try again shortly");
        try
        {
            // TryAdd only queues the event; without this wait, 204 could be sent for an event that
            // is never stored.
            await committed;
        }
        catch (Exception)
        {
            // The writer has logged why; the event was not stored, and the client may send it again.
            return new ServiceBusy("the event could not be stored now; try again shortly");
        }
        return TypedResults.NoContent();
    }
}
