using Borvi.Engine.Core;
using Borvi.Engine.Files;

namespace BorviGame;

/// <summary>
/// Every answer of every challenge, kept in the profile of the child playing (<see cref="FileName"/> in the save
/// store), for the parent's corner and for easing a challenge that has become too hard. At most
/// <see cref="Capacity"/> answers are kept one by one; beyond that the oldest tenth is folded into the
/// <see cref="AnswerSummary"/>. Nothing here is sent anywhere.
/// </summary>
public sealed class AnswerLog
{
    public const string FileName = "answer_log";
    public const int DefaultCapacity = 5000;

    /// <summary>The saved form.</summary>
    public sealed class Stored
    {
        public List<AnswerRecord> Answers { get; set; } = new();
        public AnswerSummary Summary { get; set; } = new();
    }

    private readonly GameEngine _engine;
    private readonly Dictionary<string, Asking> _asking = new(StringComparer.Ordinal);
    private Stored? _stored;
    private string? _folder;

    private sealed class Asking
    {
        public string Unit = "";
        public float Since;
        public int Hints;
        public readonly ChallengeEase Ease = new();
    }

    private AnswerLog(GameEngine engine)
    {
        _engine = engine;
        var started = DateTime.UtcNow - TimeSpan.FromSeconds(engine.Time.UnscaledTime);
        Clock = () => started + TimeSpan.FromSeconds(engine.Time.UnscaledTime);
    }

    public static AnswerLog For(GameEngine engine) => engine.Services.GetOrCreate(static e => new AnswerLog(e));

    /// <summary>The log of the running game, or none outside one.</summary>
    public static AnswerLog? Current => GameEngine.CurrentOrNull is { } engine ? For(engine) : null;

    public int Capacity { get; set; } = DefaultCapacity;

    /// <summary>
    /// The time an answer is stamped with (UTC): when the log was first used plus the game's own clock since, so a
    /// run without a window, which steps faster than real time, stamps its answers as if played in real time.
    /// </summary>
    public Func<DateTime> Clock { get; set; }

    /// <summary>How a unit is named in the log: its text, else its picture's name.</summary>
    public static string NameOf(TrainingSetUnit? unit) =>
        unit is null ? "" : !string.IsNullOrEmpty(unit.text) ? unit.text
            : Path.GetFileNameWithoutExtension(unit.imagePath ?? unit.image?.Name ?? "");

    /// <summary>A word carried as several units, named by its parts in order.</summary>
    public static string NameOf(IEnumerable<TrainingSetUnit>? units) => units is null ? "" : string.Concat(units.Select(u => NameOf(u)));

    /// <summary>The answers kept one by one, oldest first.</summary>
    public IReadOnlyList<AnswerRecord> Answers => Load().Answers;

    public AnswerSummary Summary => Load().Summary;

    /// <summary>How far the challenge of <paramref name="kind"/> is eased now.</summary>
    public ChallengeEase EaseOf(string kind) => AskingOf(kind).Ease;

    /// <summary>A challenge asks for <paramref name="unit"/>: its answer time and hint count start now.</summary>
    public void Asked(string kind, TrainingSetUnit? unit)
    {
        var asking = AskingOf(kind);
        asking.Unit = NameOf(unit);
        asking.Since = _engine.Time.UnscaledTime;
        asking.Hints = 0;
    }

    /// <summary>The challenge showed the child where the answer is.</summary>
    public void HintShown(string kind) => AskingOf(kind).Hints++;

    /// <summary>
    /// Keeps an answer and moves the challenge's ease; answers whether the ease changed (a changed ease is logged and
    /// kept on the answer that caused it).
    /// </summary>
    public bool Answered(string kind, TrainingSetUnit? asked, TrainingSetUnit? chosen, bool right) =>
        Answered(kind, asked is null ? null : NameOf(asked), NameOf(chosen), right);

    /// <summary>The same for units named already (a word made of several units, for one).</summary>
    public bool Answered(string kind, string? asked, string chosen, bool right)
    {
        var asking = AskingOf(kind);
        var askedId = asked ?? asking.Unit;
        // Without a call when the unit was asked, the time runs from the last right answer (or the first use).
        var seconds = _engine.Time.UnscaledTime - asking.Since;
        var before = asking.Ease.Step;
        var changed = asking.Ease.Answer(right);
        if (changed)
            _engine.Log.Info($"The {kind} challenge eased from step {before} to step {asking.Ease.Step}.");
        Add(new AnswerRecord(Clock(), GameData.Instance?.GetCurrentLevelName() ?? _engine.Scenes.ActiveScene.Name,
            kind, askedId, chosen, right, MathF.Max(0f, seconds), asking.Hints, asking.Ease.Step));
        if (right)
        {
            asking.Since = _engine.Time.UnscaledTime;
            asking.Hints = 0;
        }
        return changed;
    }

    /// <summary>Keeps <paramref name="answer"/> and saves, folding the oldest away when the log is full.</summary>
    public void Add(AnswerRecord answer)
    {
        var stored = Load();
        stored.Answers.Add(answer);
        if (stored.Answers.Count > Capacity) Fold(stored, Math.Max(1, Capacity / 10));
        _engine.Saves.Save(FileName, stored);
    }

    /// <summary>Moves the oldest <paramref name="count"/> answers into the summary.</summary>
    public static void Fold(Stored stored, int count)
    {
        count = Math.Min(count, stored.Answers.Count);
        var oldest = stored.Answers.Take(count).ToList();
        var summary = stored.Summary;
        foreach (var a in oldest)
        {
            var tally = a.Right ? summary.Right : summary.Wrong;
            tally[a.Asked] = tally.GetValueOrDefault(a.Asked) + 1;
            if (!a.Right && a.Chosen.Length > 0)
            {
                var key = AnswerSummary.PairKey(a.Asked, a.Chosen);
                summary.Confused[key] = summary.Confused.GetValueOrDefault(key) + 1;
            }
        }
        foreach (var (day, seconds) in LearningFigures.TimePerDay(oldest))
            summary.DaySeconds[day] = summary.DaySeconds.GetValueOrDefault(day) + seconds;
        summary.Folded += count;
        stored.Answers.RemoveRange(0, count);
    }

    /// <summary>Forgets every answer of the child playing.</summary>
    public void Clear()
    {
        _stored = new Stored();
        _engine.Saves.Delete(FileName);
    }

    private Asking AskingOf(string kind)
    {
        if (!_asking.TryGetValue(kind, out var asking)) _asking[kind] = asking = new Asking { Since = _engine.Time.UnscaledTime };
        return asking;
    }

    /// <summary>The stored log of the profile in use; read again when another profile is selected.</summary>
    private Stored Load()
    {
        var saves = _engine.Saves;
        if (_stored is not null && _folder == saves.Folder) return _stored;
        _folder = saves.Folder;
        try
        {
            _stored = saves.Load(FileName, new Stored()) ?? new Stored();
        }
        catch (SaveDataException)
        {
            // The store kept the unreadable file aside and warned; the log starts again.
            _stored = new Stored();
        }
        _stored.Answers ??= new();
        _stored.Summary ??= new();
        return _stored;
    }
}
