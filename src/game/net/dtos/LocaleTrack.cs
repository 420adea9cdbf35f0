using System.Text.Json.Nodes;
using REST;

namespace DTOs;

/// <summary>The language the server detects for a new installation ("he", "en" or "ru").</summary>
public sealed class LocaleTrack : IDataTransferObject
{
    public string? Language { get; private set; }

    public void Unpack(JsonNode? json) => Language = DTOUtils.RequireText(DTOUtils.RequireObject(json), "language");
}
