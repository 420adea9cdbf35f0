/*
 * Builds the content server in two steps that callers run in order: AddContentServer on the
 * builder, then UseContentServer on the built app. The first reads the options once, checks them,
 * and registers the stores, token checker, rate limiter, host filter and Kestrel limits from that
 * one copy. The second lays out the middleware, whose order decides what each request meets first,
 * then maps the endpoints and logs content problems. Both steps look at TrustedProxies: one
 * registers the proxies, the other switches on the middleware that reads their headers.
 */
using System.Net;
using System.Security.Authentication;
using System.Text.Json.Serialization;
using System.Threading.RateLimiting;
using Borvi.Server.Apis;
using Borvi.Server.Content;
using Borvi.Server.Security;
using Borvi.Server.Storage;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.HostFiltering;
using Microsoft.AspNetCore.HttpOverrides;

namespace Borvi.Server.Hosting;

/// <summary>The one way the server is put together, for the standalone start, the embedded start and the tests.</summary>
public static class ContentServerSetup
{
    /// <summary>
    /// Bad settings throw here, before the app is built: a missing content folder, a retention
    /// below 1 day or a proxy that is not an IP address. The identity's key must be at least 32
    /// bytes long, or the AccessTokens constructor throws.
    /// </summary>
    public static WebApplicationBuilder AddContentServer(this WebApplicationBuilder builder, ServerIdentity identity)
    {
        var section = builder.Configuration.GetSection(ContentServerOptions.SectionName);
        // Get returns null when the section is absent, and the record's defaults then apply.
        var options = section.Get<ContentServerOptions>() ?? new ContentServerOptions();
        var contentRoot = ContentRootLocator.Resolve(options.ContentRoot);
        if (options.TrackingRetentionDays < 1)
            throw new InvalidOperationException(
                $"{ContentServerOptions.SectionName}:TrackingRetentionDays is {options.TrackingRetentionDays}; it must be at least 1 (days an analytics event is kept).");
        // Comes after the checks above, so a start refused by them leaves no new data folder, and
        // before ServerDatabase.Create, which is given that folder.
        var dataDirectory = options.PrepareDataDirectory();

        builder.Services.Configure<ContentServerOptions>(section);
        builder.Services.Configure<RemoteSettingsOptions>(builder.Configuration.GetSection(RemoteSettingsOptions.SectionName));
        builder.Services.AddSingleton(new ContentLibrary(contentRoot));
        builder.Services.AddSingleton(ServerDatabase.Create(options.Database, dataDirectory));
        builder.Services.AddSingleton<UserStore>();
        // Made by a factory so that the container owns the store and disposes it with the app;
        // RunAsync counts on that to commit queued events.
        builder.Services.AddSingleton(services => new TrackingStore(services.GetRequiredService<ServerDatabase>(),
            services.GetRequiredService<ILogger<TrackingStore>>(), options.TrackingQueueCapacity));
        builder.Services.AddHostedService(services => new TrackingRetention(services.GetRequiredService<TrackingStore>(),
            options.TrackingRetentionDays, services.GetRequiredService<ILogger<TrackingRetention>>()));
        builder.Services.AddSingleton(new AccessTokens(identity.SigningKey, options.Security.Issuer, options.Security.Audience));
        builder.Services.AddOpenApi(ApiDocument.Configure);
        // Numbers are numbers: the document then types them as integers, not "integer or string".
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.NumberHandling = JsonNumberHandling.Strict);
        AllowOnlyBoundHosts(builder, options);
        TrustProxies(builder, options);

        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // One window per client address, keyed by the address itself: no text is made per request.
            var window = new FixedWindowRateLimiterOptions
            {
                PermitLimit = Math.Max(1, options.RateLimit.PermitLimit),
                Window = TimeSpan.FromSeconds(Math.Max(1, options.RateLimit.WindowSeconds)),
                QueueLimit = 0,
            };
            // Held in a variable so that each request reuses one delegate instead of making its
            // own.
            Func<IPAddress, FixedWindowRateLimiterOptions> windowFor = _ => window;
            // With the defaults, the 2001st request from one address within a 10-second window
            // gets 429, while other addresses are unaffected. Connections without a remote address
            // share the IPAddress.None window.
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(context =>
                RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress ?? IPAddress.None, windowFor));
            // The limiter has already set status 429 when this runs. Writing a body here also
            // keeps the status code pages from adding theirs.
            limiter.OnRejected = (context, cancellationToken) =>
            {
                context.HttpContext.Response.Headers.CacheControl = CachePolicies.NoStore;
                return new ValueTask(context.HttpContext.Response.WriteAsJsonAsync(new ErrorResponse("too many requests; try again shortly"), cancellationToken));
            };
        });

        // Every endpoint either answers from memory or hands blocking work (SQLite, media files) to the thread pool, so requests
        // run on the thread that read them instead of being passed between threads.
        builder.WebHost.UseSockets(sockets => sockets.UnsafePreferInlineScheduling = true);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // By default 16 * 1024 = 16384 bytes. Reading a larger body raises
            // BadHttpRequestException, which the exception handler in UseContentServer answers
            // with Kestrel's own status.
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            kestrel.ConfigureHttpsDefaults(https =>
            {
                // The identity has no certificate when the configuration names a default one;
                // leaving the property unset lets Kestrel use that.
                if (identity.Certificate is { } certificate)
                    https.ServerCertificate = certificate;
                https.SslProtocols = SslProtocols.Tls12 | SslProtocols.Tls13;
                if (OperatingSystem.IsLinux())
                {
                    // Elsewhere the platform's TLS library chooses the suites; only Linux lets a program name them.
                    var suites = TlsSuites.AeadOnly;
                    // Runs for each TLS connection, all of which share the one policy object read
                    // above.
                    https.OnAuthenticate = (_, ssl) => ssl.CipherSuitesPolicy = suites;
                }
            });
        });

        // Request lines go to the log only at debug level; headers (and so tokens) never do.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        return builder;
    }

    /// <summary>
    /// Media addresses are built from the request's host unless a public base address is configured, so then only the hosts
    /// the server is bound to are accepted. An "AllowedHosts" setting of the operator's own takes precedence.
    /// </summary>
    static void AllowOnlyBoundHosts(WebApplicationBuilder builder, ContentServerOptions options)
    {
        // With a public base address the request's host no longer ends up in media addresses, so
        // no host list is needed.
        if (!string.IsNullOrEmpty(options.PublicBaseAddress) || !string.IsNullOrEmpty(builder.Configuration["AllowedHosts"]))
            return;
        var urls = BoundHosts.ConfiguredUrls(builder.Configuration);
        var allowed = BoundHosts.AllowedFor(urls.Count > 0 ? urls : ["http://localhost:5000"]);
        builder.Services.Configure<HostFilteringOptions>(filter =>
        {
            filter.AllowedHosts = allowed.ToList();
            // A request with an empty or missing Host header is refused as well, as it names no
            // host to build addresses from.
            filter.AllowEmptyHosts = false;
            filter.IncludeFailureMessage = false;
        });
    }

    static void TrustProxies(WebApplicationBuilder builder, ContentServerOptions options)
    {
        if (options.TrustedProxies.Length == 0)
            return;
        // ToList parses the addresses now, so a bad entry stops the start; left lazy, it would
        // throw only when the options are first used.
        var proxies = options.TrustedProxies.Select(address => IPAddress.TryParse(address.Trim(), out var ip)
            ? ip
            : throw new InvalidOperationException($"{ContentServerOptions.SectionName}:TrustedProxies holds \"{address}\", which is not an IP address.")).ToList();
        builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            // The framework's defaults already hold loopback entries. Clearing both lists leaves
            // the configured proxies as the only believed senders.
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in proxies)
                forwarded.KnownProxies.Add(proxy);
        });
    }

    /// <summary>
    /// Call once on the built app, before it starts. Each middleware wraps those added after it, so
    /// moving one changes which answers it sees.
    /// </summary>
    public static WebApplication UseContentServer(this WebApplication app)
    {
        // Has to come first: it replaces the connection's address and scheme with the forwarded
        // ones, which the rate limiter and the IsHttps check below then read.
        if (app.Services.GetRequiredService<Microsoft.Extensions.Options.IOptions<ContentServerOptions>>().Value.TrustedProxies.Length > 0)
            app.UseForwardedHeaders();
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            // Kestrel's refusals of a request (too slow, broken framing, too large) are the client's fault: one line, no stack.
            SuppressDiagnosticsCallback = context => context.Exception is BadHttpRequestException,
            ExceptionHandler = async context =>
            {
                // The exception middleware clears the request's endpoint before calling this
                // handler, so the route is taken from the feature, which kept it.
                var failure = context.Features.Get<IExceptionHandlerFeature>();
                var error = failure?.Error;
                var logger = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Borvi.Server");
                // The route's pattern, not the request's path: the log never holds the client's text.
                var route = (failure?.Endpoint as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";
                context.Response.Headers.CacheControl = CachePolicies.NoStore;
                if (error is BadHttpRequestException refused)
                {
                    logger.LogWarning("Refused {Method} {Route}: Kestrel status {Status}", context.Request.Method, route, refused.StatusCode);
                    context.Response.StatusCode = refused.StatusCode;
                    // Part of the refused request may still be unread on the connection, so it is
                    // not reused for another one.
                    context.Response.Headers.Connection = "close";
                    await context.Response.WriteAsJsonAsync(new ErrorResponse("the request could not be read as sent"));
                    return;
                }
                logger.LogError(error, "Request {Method} {Route} failed", context.Request.Method, route);
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                await context.Response.WriteAsJsonAsync(new ErrorResponse("the server failed to answer this request"));
            },
        });
        // Read straight from the configuration, since ContentServerOptions has no such property.
        // It counts as false when absent; StandaloneServer supplies "true" as its lowest source,
        // so any other setting overrides it.
        if (app.Configuration.GetValue<bool>($"{ContentServerOptions.SectionName}:StrictTransportSecurity"))
            app.Use(static (context, next) =>
            {
                if (context.Request.IsHttps)
                    context.Response.Headers.StrictTransportSecurity = TlsSuites.StrictTransportSecurity;
                return next(context);
            });
        // Fills in only error answers (400 to 599) that have no body yet, for example a 405
        // becomes "request failed with status 405". Bodies written by the limiter, the token check
        // or an endpoint stay as they are.
        app.UseStatusCodePages(async status =>
        {
            var response = status.HttpContext.Response;
            response.Headers.CacheControl = CachePolicies.NoStore;
            await response.WriteAsJsonAsync(new ErrorResponse(response.StatusCode == StatusCodes.Status404NotFound
                ? "no such address on this server" : $"request failed with status {response.StatusCode}"));
        });
        // Placed before the token check so that requests with a bad token use up the address's
        // permits too.
        app.UseRateLimiter();
        // WebApplication runs routing ahead of this pipeline, so the middleware can already see
        // whether the endpoint allows anonymous requests. An unknown address has no endpoint and
        // therefore gets 401 without a valid token, and 404 only with one.
        app.UseMiddleware<AccessTokenMiddleware>();

        app.MapOpenApi();
        var api = app.MapGroup("").WithCommonAnswers();
        api.MapUsersApi();
        api.MapTrackingApi();
        api.MapContentApi();
        api.MapMediaApi();
        api.MapSettingsApi();

        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Borvi.Server");
        var library = app.Services.GetRequiredService<ContentLibrary>();
        // Rejected content files are logged one by one and do not stop the start.
        foreach (var problem in library.ValidateAll())
            logger.LogError("Content file rejected: {Problem}", problem);
        logger.LogInformation("Serving content from {ContentRoot}; data in {Database}",
            library.Root, app.Services.GetRequiredService<ServerDatabase>().Location);
        return app;
    }
}
