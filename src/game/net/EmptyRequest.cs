using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Engine.Web;

namespace REST;

/// <summary>The stand-in for a request type the server has no call for: it never completes either way.</summary>
public sealed class EmptyRequest : ARequest
{
    public EmptyRequest() : base(string.Empty) { }

    internal override bool NeverCompletes => true;

    public override void Execute() { }

    public override ARequest Clone() => new EmptyRequest();
}
