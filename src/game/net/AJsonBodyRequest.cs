using System.Text;
using System.Text.Json.Nodes;
using Borvi.Engine.Web;

namespace REST;

/// <summary>A request that carries a JSON object body, sent as "application/json".</summary>
public abstract class AJsonBodyRequest : ARequest
{
    protected JsonObject body;

    protected AJsonBodyRequest(string uri) : base(uri) => body = new JsonObject();

    /// <summary>Same address, and the same body object (shared, not copied).</summary>
    protected AJsonBodyRequest(AJsonBodyRequest other) : base(other) => body = other.body;

    public JsonObject Body => body;

    public void SetBody(JsonObject json) => body = json ?? throw new ArgumentNullException(nameof(json));

    public override string ToString() => $"{GetType().FullName}: {uri}; Body: {body}";

    protected void SendBody(Func<string, WebRequest> factory, string methodName)
    {
        var web = CreateWebRequest(factory);
        web.SetUploadBody(Encoding.UTF8.GetBytes(body.ToString()), JsonContentType);
        SendAndHandle(web, methodName, store: false);
    }
}
