using Borvi.Engine.Web;

namespace REST;

/// <summary>A DELETE on the content server: no body, and its answer is never cached.</summary>
public sealed class Delete : ARequest
{
    public Delete(string uri) : base(uri) { }

    public override void Execute() => SendAndHandle(CreateWebRequest(WebRequest.Delete), "Delete", store: false);

    public override ARequest Clone() => new Delete(Uri);
}
