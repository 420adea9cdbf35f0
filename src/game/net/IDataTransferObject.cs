using System.Text.Json.Nodes;

namespace REST;

/// <summary>
/// A record the content server sends: made with its constructor without arguments, then filled from
/// a node of the parsed JSON answer (object, array or value; none for JSON null).
/// </summary>
public interface IDataTransferObject
{
    /// <summary>Reads the members it knows by name and ignores the rest; throws when a required member is absent or of the wrong type.</summary>
    void Unpack(JsonNode? json);
}
