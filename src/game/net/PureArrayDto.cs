using System.Text.Json.Nodes;

namespace REST;

/// <summary>An answer that is a JSON array of records.</summary>
public sealed class PureArrayDto<T> : List<T>, IDataTransferObject where T : IDataTransferObject, new()
{
    public void Unpack(JsonNode? json) => AddRange(DTOUtils.ToDtoArray<T>(json));
}
