using Borvi.Server.Apis;

namespace Borvi.Server.Security;

/// <summary>Turns away every request without a valid client access token, except the health check.</summary>
public sealed class AccessTokenMiddleware(RequestDelegate next, AccessTokens tokens)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (context.Request.Path.Equals(SettingsApi.HealthPath, StringComparison.OrdinalIgnoreCase)
            || await tokens.IsValidAsync(context.Request.Headers[AccessTokens.HeaderName]))
        {
            await next(context);
            return;
        }

        context.Response.StatusCode = StatusCodes.Status401Unauthorized;
        context.Response.Headers.CacheControl = "no-store";
        await context.Response.WriteAsJsonAsync(new ErrorResponse("a valid access token is needed in the x-access-token header"));
    }
}
