using System.Text.Json.Nodes;

namespace REST;

/// <summary>The common type of the per-result-type wrappers.</summary>
public interface IWorkerWrapper
{
}

/// <summary>
/// Turns the answers of requests for one result type into records. Outcomes name the request they belong to,
/// so several requests of the same type can be outstanding at once.
/// </summary>
public sealed class WorkerWrapper<T> : IWorkerWrapper where T : IDataTransferObject, new()
{
    public event Action<ARequest, T>? Complete;
    public event Action<ARequest, string>? Error;

    public void Send(ARequest request)
    {
        request.Response += token => RequestCompleted(request, token);
        request.Error += text => RequestError(request, text);
        request.Execute();
    }

    /// <summary>Unpacks a new record from the answer; a failure here reaches the request as its deserialization error.</summary>
    public void RequestCompleted(ARequest request, JsonNode? token)
    {
        var record = new T();
        record.Unpack(token);
        request.MarkUnpacked();
        Complete?.Invoke(request, record);
    }

    public void RequestError(ARequest request, string text) => Error?.Invoke(request, text);
}
