using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Engine.Web;

namespace REST;

public sealed class Post : APost
{
    public Post(string uri) : base(uri) { }

    /// <summary>Same address, and the same body object (shared, not copied).</summary>
    public Post(Post other) : base(other) { }

    public override void Execute() => SendBody(WebRequest.Post, "Post");

    public override ARequest Clone() => new Post(this);
}
