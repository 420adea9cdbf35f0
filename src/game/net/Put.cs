/*
 * Sends an HTTP PUT through the inherited SendBody; Clone passes this request to the copy
 * constructor, giving a new instance.
 */
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Engine.Web;

namespace REST;

public sealed class Put : APut
{
    public Put(string uri) : base(uri) { }

    public Put(Put other) : base(other) { }

    public override void Execute() => SendBody(WebRequest.Put, "Put");

    public override ARequest Clone() => new Put(this);
}
