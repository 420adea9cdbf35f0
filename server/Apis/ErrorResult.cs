namespace Borvi.Server.Apis;

/// <summary>
/// An {"error": ...} answer with a status the framework has no typed result for. Each kind states its status in the endpoint
/// metadata, so an endpoint returning it documents that answer.
/// </summary>
public abstract class ErrorResult(int statusCode, string message) : IResult, IStatusCodeHttpResult, IValueHttpResult, IValueHttpResult<ErrorResponse>, IContentTypeHttpResult
{
    public int StatusCode { get; } = statusCode;

    int? IStatusCodeHttpResult.StatusCode => StatusCode;

    public ErrorResponse Value { get; } = new(message);

    object? IValueHttpResult.Value => Value;

    public string ContentType => "application/json";

    public Task ExecuteAsync(HttpContext httpContext)
    {
        httpContext.Response.StatusCode = StatusCode;
        AddHeaders(httpContext.Response);
        return httpContext.Response.WriteAsJsonAsync(Value);
    }

    protected virtual void AddHeaders(HttpResponse response)
    {
    }

    protected static void Describe(EndpointBuilder builder, int statusCode) =>
        builder.Metadata.Add(new ProducesResponseTypeMetadata(statusCode, typeof(ErrorResponse), ["application/json"]));
}
