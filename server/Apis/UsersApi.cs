/*
 * Registers guest users, stores their age choice, deletes their data and picks a language for a
 * new installation. Register returns an identifier, which the client later puts in the path to
 * update or forget that user. Handlers that take a body read it through JsonBodies and check its
 * members before calling UserStore. Forgetting goes through TrackingStore instead, whose queued
 * work is awaited before the answer. Language detection uses just the request header and stores
 * nothing.
 */
using System.Text.Json.Serialization;
using Borvi.Server.Apis.Documents;
using Borvi.Server.Content;
using Borvi.Server.Hosting;
using Borvi.Server.Storage;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Borvi.Server.Apis;

/// <summary>A profile as the game sends and receives it.</summary>
public sealed record UserProfileData(
    [property: JsonPropertyName("name")] string? Name,
    [property: JsonPropertyName("grade")] string? Grade,
    [property: JsonPropertyName("deviceID")] string? DeviceId,
    [property: JsonPropertyName("devicePlatform")] string? DevicePlatform,
    [property: JsonPropertyName("appLanguage")] string? AppLanguage);

/// <summary>A registered user.</summary>
public sealed record UserInfo(
    [property: JsonPropertyName("_id")] string Id,
    [property: JsonPropertyName("profileData")] UserProfileData ProfileData);

/// <summary>The language for a new installation.</summary>
public sealed record LocaleTrack([property: JsonPropertyName("language")] ContentLanguage Language);

/// <summary>Anonymous registration, the age choice, forgetting a user and first-start language detection.</summary>
public static class UsersApi
{
    const int MaxTextLength = 200;
    /// <summary>
    /// Matched exactly, including case, so "hebrew" is refused. These names and the age names below
    /// must stay in step with ProfileLanguage and AgeGroup, which describe the body in the API
    /// document but do not check it.
    /// </summary>
    static readonly HashSet<string> LanguageNames = ["Hebrew", "English", "Russian"];
    static readonly HashSet<string> AgeNames = ["age5", "age6", "age8_plus"];
    /// <summary>
    /// Register reads the texts by index in this order, both for the stored profile and for the
    /// answer, so a change here must be made there too.
    /// </summary>
    static readonly string[] ProfileMembers = ["name", "grade", "deviceID", "devicePlatform", "appLanguage"];

    public static IEndpointRouteBuilder MapUsersApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/users").NotCacheable().OffTheSocketThread().WithTags("Users");
        group.MapGet("/language", DetectLanguage)
            .WithName("DetectLanguage")
            .WithSummary("The language for a new installation, from Accept-Language: he, en or ru (he otherwise).");
        group.MapPost("/register", Register)
            .WithName("Register")
            .WithSummary("Registers a guest user: a new random identifier, the profile stored.")
            .Accepts<UserProfileData>("application/json")
            .Produces<ErrorResponse>(StatusCodes.Status415UnsupportedMediaType);
        // AgeChoice only documents the body here; the handler reads the JSON itself and never
        // binds to that type.
        group.MapPut("/profile/{id}", UpdateProfile)
            .WithName("UpdateProfile")
            .WithSummary("Stores the age choice of a user: {\"language\": \"Hebrew\", \"age\": \"age6\"}.")
            .Accepts<AgeChoice>("application/json")
            .Produces<ErrorResponse>(StatusCodes.Status415UnsupportedMediaType);
        group.MapDelete("/profile/{id}", ForgetUser)
            .WithName("ForgetUser")
            .WithSummary("Forgets a user: deletes the profile and every analytics event stamped with its identifier. 404 when nothing is "
                + "stored under it (never registered or already forgotten); 503 with Retry-After when the server is too busy.");
        return app;
    }

    public static Ok<LocaleTrack> DetectLanguage(HttpRequest request)
    {
        // A quality of 0 means "not acceptable" and is dropped; an entry without a quality passes
        // the filter and counts as 1. The sort is stable, so equal qualities keep the header's
        // order. For "fr, en;q=0.8, ru;q=0.9" the order becomes fr, ru, en; fr is not served, so
        // the answer is Russian.
        var preferences = request.GetTypedHeaders().AcceptLanguage
            .Where(entry => entry.Quality is not <= 0)
            .OrderByDescending(entry => entry.Quality ?? 1);
        foreach (var entry in preferences)
        {
            // Only the part before the first hyphen counts, in any case: "en-US" gives "en". "iw"
            // is the older code for Hebrew. Anything else, "*" included, gives null and the loop
            // tries the next entry.
            ContentLanguage? language = entry.Value.Value?.Split('-')[0].ToLowerInvariant() switch
            {
                "he" or "iw" => ContentLanguage.Hebrew,
                "en" => ContentLanguage.English,
                "ru" => ContentLanguage.Russian,
                _ => null,
            };
            if (language is { } found)
                return TypedResults.Ok(new LocaleTrack(found));
        }
        // Reached when the header is missing or names no served language.
        return TypedResults.Ok(new LocaleTrack(ContentLanguage.Hebrew));
    }

    public static async Task<Results<Created<UserInfo>, RequestRefused>> Register(
        HttpRequest request, UserStore users, IOptions<ContentServerOptions> options, CancellationToken cancellationToken)
    {
        var (body, error) = await JsonBodies.ReadObjectAsync(request, options.Value.MaxRequestBodyBytes);
        if (error is not null)
            return error;
        // All five members must be present, but each may be null, so a guest can register with an
        // empty profile.
        if (!JsonBodies.TryTexts(body!, ProfileMembers, MaxTextLength, out var texts, out var problem))
            return RequestRefused.Invalid(problem!);

        var profile = new UserProfile(texts[0], texts[1], texts[2], texts[3], texts[4]);
        var id = await users.RegisterAsync(profile, cancellationToken);
        var info = new UserInfo(id, new UserProfileData(texts[0], texts[1], texts[2], texts[3], texts[4]));
        // The Location header holds the path that the PUT and DELETE routes above accept for this
        // user.
        return TypedResults.Created($"/users/profile/{id}", info);
    }

    public static async Task<Results<NoContent, RequestRefused, NotFound<ErrorResponse>>> UpdateProfile(
        string id, HttpRequest request, UserStore users, IOptions<ContentServerOptions> options, CancellationToken cancellationToken)
    {
        // The identifier is checked before the body is read, so a malformed one is refused without
        // touching the body or the store.
        if (!ContentNames.UserId().IsMatch(id))
            return RequestRefused.Invalid("the user identifier may hold only letters, digits, '_' and '-'");
        var (body, error) = await JsonBodies.ReadObjectAsync(request, options.Value.MaxRequestBodyBytes);
        if (error is not null)
            return error;
        // The second read runs only if the first succeeds, so the problem text belongs to the
        // member that failed.
        if (!JsonBodies.TryText(body!, "language", MaxTextLength, out var language, out var problem)
            || !JsonBodies.TryText(body!, "age", MaxTextLength, out var age, out problem))
            return RequestRefused.Invalid(problem!);
        // TryText accepts a JSON null, so null has to be refused here, and likewise for the age.
        if (language is null || !LanguageNames.Contains(language))
            return RequestRefused.Invalid("\"language\" must be Hebrew, English or Russian");
        if (age is null || !AgeNames.Contains(age))
            return RequestRefused.Invalid("\"age\" must be age5, age6 or age8_plus");

        // The store takes the age before the language, the reverse of the order they were read in;
        // both are strings, so the compiler would not catch a swap. A false result means no such
        // user and becomes 404.
        return await users.UpdateAgeAsync(id, age, language, cancellationToken)
            ? TypedResults.NoContent()
            : ApiErrors.NotFound($"no user \"{id}\"");
    }

    /// <summary>
    /// The user's identifier is a random 128-bit value only their device was given, so knowing it is what entitles a client to
    /// delete the data stored under it (as it does for the age choice).
    /// </summary>
    public static async Task<Results<NoContent, BadRequest<ErrorResponse>, NotFound<ErrorResponse>, ServiceBusy>> ForgetUser(
        string id, TrackingStore tracking)
    {
        if (!ContentNames.UserId().IsMatch(id))
            return ApiErrors.BadRequest("the user identifier may hold only letters, digits, '_' and '-'");
        // False means the request was not queued, so nothing will be deleted and the client is
        // told to retry. On success the task gives the number of rows removed.
        if (!tracking.TryForgetUser(id, out var removed))
            return new ServiceBusy("too many events are waiting to be stored; try again shortly");
        int rows;
        try
        {
            // Waiting here means 204 is sent only after the deletion has finished.
            rows = await removed;
        }
        catch (Exception)
        {
            // The writer has logged why; nothing was deleted, and the client may ask again.
            return new ServiceBusy("the user's data could not be deleted now; try again shortly");
        }
        // Zero rows gives 404, so repeating a successful request answers 404 unless something was
        // stored under the identifier in between.
        return rows > 0 ? TypedResults.NoContent() : ApiErrors.NotFound($"nothing is stored for user \"{id}\"");
    }
}

/// <summary>The age choice of the age screen.</summary>
public sealed record AgeChoice(
    [property: JsonPropertyName("language")] ProfileLanguage Language,
    [property: JsonPropertyName("age")] AgeGroup Age);
