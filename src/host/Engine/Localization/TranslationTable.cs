using System.Text.Json;
using System.Text.Json.Nodes;

namespace Borvi.Engine.Localization;

/// <summary>One language of a translation table: its name (what the game sets), code, direction and font.</summary>
public sealed record LanguageEntry(string Name, string Code, bool RightToLeft, string Font);

/// <summary>
/// Terms and their text in every language, read from a JSON file (format in content/localization/README.md):
/// "languages" lists name, code, direction and font; "terms" maps each term to its texts by language code.
/// </summary>
public sealed class TranslationTable
{
    public const int FormatVersion = 1;

    private readonly Dictionary<string, Dictionary<string, string>> _terms;

    public TranslationTable(IReadOnlyList<LanguageEntry> languages, Dictionary<string, Dictionary<string, string>> terms)
    {
        Languages = languages;
        _terms = terms;
    }

    public static TranslationTable Empty { get; } = new([], new());

    public IReadOnlyList<LanguageEntry> Languages { get; }

    /// <summary>Every term, in file order.</summary>
    public IEnumerable<string> Terms => _terms.Keys;

    public LanguageEntry? LanguageNamed(string? name) =>
        Languages.FirstOrDefault(l => string.Equals(l.Name, name, StringComparison.Ordinal));

    /// <summary>The text of <paramref name="term"/> in the language of <paramref name="code"/>; none when the table lacks it.</summary>
    public string? Lookup(string term, string code) =>
        _terms.TryGetValue(term, out var texts) && texts.TryGetValue(code, out var text) && text.Length > 0 ? text : null;

    /// <summary>Each term without a text in one of the languages, with that language's name.</summary>
    public IEnumerable<(string Term, string Language)> Missing() =>
        from term in _terms.Keys
        from language in Languages
        where Lookup(term, language.Code) is null
        select (term, language.Name);

    /// <summary>Reads a table file; a malformed one throws <see cref="FormatException"/> naming the file and the place.</summary>
    public static TranslationTable Load(string path)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{path}: not valid JSON ({ex.Message})", ex);
        }
        if (root is not JsonObject obj) throw new FormatException($"{path}: the table must be a JSON object.");
        var version = obj["version"] is JsonValue v && v.TryGetValue(out int n) ? n : 0;
        if (version != FormatVersion) throw new FormatException($"{path}: \"version\" must be {FormatVersion}.");

        var languages = new List<LanguageEntry>();
        if (obj["languages"] is not JsonArray list) throw new FormatException($"{path}: \"languages\" must be an array.");
        foreach (var item in list)
        {
            if (item is not JsonObject l) throw new FormatException($"{path}: {item?.GetPath()} must be an object.");
            languages.Add(new LanguageEntry(Text(path, l, "name"), Text(path, l, "code"),
                l["rightToLeft"] is JsonValue rtl && rtl.TryGetValue(out bool r) && r, Text(path, l, "font")));
        }

        var terms = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        if (obj["terms"] is not JsonObject termObject) throw new FormatException($"{path}: \"terms\" must be an object.");
        foreach (var (term, node) in termObject)
        {
            if (node is not JsonObject texts) throw new FormatException($"{path}: {node?.GetPath() ?? term} must be an object.");
            var byCode = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (code, text) in texts)
            {
                if (text is not JsonValue tv || !tv.TryGetValue(out string? s))
                    throw new FormatException($"{path}: {text?.GetPath() ?? code} must be a text.");
                byCode[code] = s;
            }
            terms[term] = byCode;
        }
        return new TranslationTable(languages, terms);
    }

    private static string Text(string path, JsonObject obj, string member) =>
        obj[member] is JsonValue v && v.TryGetValue(out string? s) && s.Length > 0
            ? s
            : throw new FormatException($"{path}: {obj.GetPath()}.{member} must be a text.");
}
