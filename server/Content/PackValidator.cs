/*
 * Checks the parsed JSON of a level pack before ContentLibrary caches it. Validate walks the
 * sections, then the levels of each, and the first violation ends the walk with a
 * ContentFileException whose element path, such as [0].content[2].chapter, locates it. Nothing is
 * kept between calls and the node is left unchanged, since ContentLibrary later serializes that
 * same node as the answer.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Borvi.Server.Content;

/// <summary>Checks a stored level pack: an array of sections, each with its levels carrying every member the game requires.</summary>
static class PackValidator
{
    static readonly string[] RequiredTexts = ["_id", "contentKey", "language", "chapter"];
    static readonly string[] OptionalTexts = ["sectionKey", "title"];
    static readonly string[] RequiredFlags = ["forceEnabled", "isPracticeLevel"];

    public static IReadOnlyList<string> Validate(JsonNode? node, ContentLibrary library, string file)
    {
        _ = library;
        if (node is not JsonArray sections || sections.Count == 0)
            throw new ContentFileException(file, "(root)", "a level pack must be a non-empty array of sections");
        for (var s = 0; s < sections.Count; s++)
        {
            var element = $"[{s}]";
            if (sections[s] is not JsonObject section)
                throw new ContentFileException(file, element, "a section must be an object");
            RequireText(section, "_id", file, element);
            RequireText(section, "localizedTitle", file, element);
            // A section with absent or null content passes without levels, and so does one with an
            // empty array.
            if (section["content"] is null)
                continue;
            if (section["content"] is not JsonArray levels)
                throw new ContentFileException(file, element + ".content", "must be an array of levels");
            for (var l = 0; l < levels.Count; l++)
            {
                var levelElement = $"{element}.content[{l}]";
                if (levels[l] is not JsonObject level)
                    throw new ContentFileException(file, levelElement, "a level must be an object");
                foreach (var member in RequiredTexts)
                    RequireText(level, member, file, levelElement);
                // Absent and JSON null both read as null and pass; an empty string passes too,
                // unlike in RequiredTexts.
                foreach (var member in OptionalTexts)
                    if (level[member] is { } value && value.GetValueKind() != JsonValueKind.String)
                        throw new ContentFileException(file, $"{levelElement}.{member}", "must be a string when present");
                // A missing flag yields a null kind, which fails the pattern, so both flags must
                // be present.
                foreach (var member in RequiredFlags)
                    if (level[member]?.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
                        throw new ContentFileException(file, $"{levelElement}.{member}", "must be true or false");
                // The RequiredTexts loop has already proved contentKey to be a string, so this
                // read depends on running after it.
                if (!ContentNames.Key().IsMatch(level["contentKey"]!.GetValue<string>()))
                    throw new ContentFileException(file, $"{levelElement}.contentKey", "must be a plain key of letters, digits, '_' and '-'");
            }
        }
        return [];
    }

    static void RequireText(JsonObject owner, string member, string file, string element)
    {
        // The kind is tested before GetValue, which would throw InvalidOperationException on a
        // number instead of naming the element.
        if (owner[member] is not JsonValue value || value.GetValueKind() != JsonValueKind.String || value.GetValue<string>().Length == 0)
            throw new ContentFileException(file, $"{element}.{member}", "must be a non-empty string");
    }
}
