using Borvi.Engine.Core;
using Borvi.Engine.Text;

namespace Borvi.Engine.Localization;

/// <summary>
/// The localization package of one engine: the translation table, the current language (by name), translation
/// lookups with the right-to-left fix, the font of each language, and the callbacks run after every language
/// change. Changing the language re-applies every active <see cref="LocalizedLabel"/> first, then runs the callbacks.
/// </summary>
public sealed class Localizer
{
    /// <summary>Where the table is looked up in the content folder.</summary>
    public const string TablePath = "localization/translations.json";

    private readonly GameEngine _engine;
    private readonly List<LocalizedLabel> _labels = new();
    private readonly List<Action> _callbacks = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private TranslationTable? _table;
    private string _currentLanguage = "";

    public Localizer(GameEngine engine) => _engine = engine;

    /// <summary>The table: the content folder's table file unless set; an empty table when there is none.</summary>
    public TranslationTable Table
    {
        get => _table ??= LoadDefault();
        set => _table = value;
    }

    /// <summary>The language's name ("Hebrew", "English", "Russian"); the table's first until set.</summary>
    public string CurrentLanguage
    {
        get => _currentLanguage.Length > 0 ? _currentLanguage : Table.Languages.FirstOrDefault()?.Name ?? "";
        set
        {
            if (Table.LanguageNamed(value) is null)
                _engine.Log.Warning($"The translation table has no language named '{value}'; the language stays {CurrentLanguage}.");
            else _currentLanguage = value;
            foreach (var label in _labels.ToArray()) label.Apply();
            foreach (var callback in _callbacks.ToArray())
            {
                try { callback(); }
                catch (Exception ex) { _engine.Log.Exception(ex, "A language-change callback failed"); }
            }
        }
    }

    public LanguageEntry? Current => Table.LanguageNamed(CurrentLanguage);

    public bool IsRightToLeft => Current?.RightToLeft ?? false;

    /// <summary>The font of the current language (the default font when the table names none).</summary>
    public string Font => Current?.Font ?? Text.Font.DefaultName;

    public void AddLocalizeCallback(Action callback)
    {
        if (!_callbacks.Contains(callback)) _callbacks.Add(callback);
    }

    public void RemoveLocalizeCallback(Action callback) => _callbacks.Remove(callback);

    /// <summary>
    /// The text of <paramref name="term"/> in the current language, or none when the table lacks it (warned once per
    /// term). With <paramref name="fixForRtl"/> a right-to-left language's text comes in display order, line by
    /// line, for labels that do not lay text out right to left themselves; numbers keep their own order.
    /// A <paramref name="maxLineLength"/> of 0 leaves lines as they are; more wraps at blanks before fixing.
    /// </summary>
    public string? GetTranslation(string term, bool fixForRtl = true, int maxLineLength = 0)
    {
        var language = Current;
        var text = language is null ? null : Table.Lookup(term, language.Code);
        if (text is null)
        {
            if (_warned.Add(term + "\n" + CurrentLanguage))
                _engine.Log.Warning($"No translation of '{term}' in {CurrentLanguage}.");
            return null;
        }
        if (maxLineLength > 0) text = Wrap(text, maxLineLength);
        return fixForRtl && language!.RightToLeft ? FixRtl(text) : text;
    }

    /// <summary>One or more lines in display order for a right-to-left reader.</summary>
    public static string FixRtl(string text)
    {
        if (!text.Contains('\n')) return Bidi.ToVisual(text, TextDirection.RightToLeft);
        return string.Join('\n', text.Split('\n').Select(line => Bidi.ToVisual(line, TextDirection.RightToLeft)));
    }

    internal void Register(LocalizedLabel label)
    {
        if (!_labels.Contains(label)) _labels.Add(label);
    }

    internal void Unregister(LocalizedLabel label) => _labels.Remove(label);

    private TranslationTable LoadDefault()
    {
        var directory = _engine.Options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content");
        var path = Path.Combine(directory, TablePath);
        if (!File.Exists(path)) return TranslationTable.Empty;
        try
        {
            return TranslationTable.Load(path);
        }
        catch (FormatException ex)
        {
            _engine.Log.Error($"The translation table could not be read: {ex.Message}");
            return TranslationTable.Empty;
        }
    }

    private static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = line.Length == 0 ? word : line + " " + word;
            }
            lines.Add(line);
        }
        return string.Join('\n', lines);
    }
}
