using Borvi.Server.Apis;
using Microsoft.AspNetCore.Authorization;

namespace Borvi.Server.Security;

/// <summary>Turns away every request without a valid client access token, except to endpoints that allow anonymous requests (the health check).</summary>
public sealed class AccessTokenMiddleware(RequestDelegate next, AccessTokens tokens)
{
    public Task InvokeAsync(HttpContext context)
    {
        string? token = context.Request.Headers[AccessTokens.HeaderName];
        // A token already known to be good passes without an await, so the common request costs one dictionary look-up.
        if (tokens.IsRemembered(token) || context.GetEndpoint()?.Metadata.GetMetadata<IAllowAnonymous>() is not null)
            return next(context);
        return CheckAsync(context, token);
    }

    async Task CheckAsync(HttpContext context, string? token)
    {
        if (await tokens.IsValidAsync(token))
        {
            await next(context);
            return;
        }

        context.Response.StatusCode = StatusCodes.Status401Unauthorized;
        context.Response.Headers.CacheControl = "no-store";
        await context.Response.WriteAsJsonAsync(new ErrorResponse("a valid access token is needed in the x-access-token header"));
    }
}
