/*
 * Reads one section from JSON, handing its nested levels to DTOUtils.ToDtoArray.
 */
using System.Text.Json.Nodes;
using REST;

namespace DTOs;

/// <summary>One section of a level pack, as served.</summary>
public sealed class Section : IDataTransferObject
{
    public string? Id { get; private set; }
    public string? LocalizedTitle { get; private set; }
    public Content[] Content { get; private set; } = Array.Empty<Content>();

    public void Unpack(JsonNode? json)
    {
        var obj = DTOUtils.RequireObject(json);
        Id = DTOUtils.RequireText(obj, "_id");
        LocalizedTitle = DTOUtils.RequireText(obj, "localizedTitle");
        // The indexer gives null both for a missing "content" and for a JSON null, so the two look
        // alike here.
        Content = DTOUtils.ToDtoArray<Content>(obj["content"]);
    }
}
