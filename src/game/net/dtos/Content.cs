/*
 * Holds one served level, filled from JSON by Unpack; Section builds its array of these through
 * DTOUtils.ToDtoArray.
 */
using System.Text.Json.Nodes;
using REST;

namespace DTOs;

/// <summary>One level of a section, as served.</summary>
public sealed class Content : IDataTransferObject
{
    public string? Id { get; private set; }
    public string? ContentKey { get; private set; }
    public string? Language { get; private set; }
    public string? Chapter { get; private set; }
    public string? SectionKey { get; private set; }
    public string? Title { get; private set; }
    /// <summary>A level that is always playable, unlocked without progress.</summary>
    public bool ForceEnabled { get; private set; }
    public bool IsPracticeLevel { get; private set; }

    public void Unpack(JsonNode? json)
    {
        // Members are assigned one at a time, so a read that throws partway leaves the earlier
        // ones already set.
        var obj = DTOUtils.RequireObject(json);
        Id = DTOUtils.RequireText(obj, "_id");
        ContentKey = DTOUtils.RequireText(obj, "contentKey");
        Language = DTOUtils.RequireText(obj, "language");
        Chapter = DTOUtils.RequireText(obj, "chapter");
        // SectionKey and Title go through ReadText rather than RequireText, so code using them
        // must allow for null.
        SectionKey = DTOUtils.ReadText(obj, "sectionKey");
        Title = DTOUtils.ReadText(obj, "title");
        ForceEnabled = DTOUtils.RequireBool(obj, "forceEnabled");
        IsPracticeLevel = DTOUtils.RequireBool(obj, "isPracticeLevel");
    }
}
