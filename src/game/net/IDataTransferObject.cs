using System.Text.Json.Nodes;

namespace REST;

/// <summary>
/// A record the content server sends: made with its constructor without arguments, then filled from
/// a node of the parsed JSON answer (object, array or value; none for JSON null).
/// </summary>
public interface IDataTransferObject
{
    /// <summary>
    /// Reads the members it knows by name and ignores the rest. A malformed node (a required member absent, a
    /// member of the wrong type or given twice, text that is not valid UTF-16, a training set past its limits)
    /// fails with a <see cref="DtoFormatException"/> and nothing else.
    /// </summary>
    void Unpack(JsonNode? json);
}
