using System.Text.Json.Nodes;
using REST;

namespace DTOs;

/// <summary>The result of calls whose answer body does not matter.</summary>
public sealed class EmptyDto : IDataTransferObject
{
    public void Unpack(JsonNode? json) { }
}
