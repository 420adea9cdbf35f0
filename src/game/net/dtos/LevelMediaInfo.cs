using System.Collections;
using System.Text.Json.Nodes;
using REST;

namespace DTOs;

/// <summary>The addresses of one level's media files, in order. Enumerating works on a copy taken at the start.</summary>
public sealed class LevelMediaInfo : IDataTransferObject, IEnumerable<string?>
{
    public List<string?> files = new();

    public void Unpack(JsonNode? json) => files = DTOUtils.ReadTextArray(DTOUtils.RequireObject(json), "fileList", required: true);

    public IEnumerator<string?> GetEnumerator() => files.ToList().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
