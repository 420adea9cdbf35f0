/*
 * Shows a parent each child's playing time and learning results once a gate question has been
 * answered, and exports the same figures as CSV. Input handlers and callbacks only change fields
 * and set `_dirty`; OnUpdate then has Build tear down the whole screen and make it again, as the
 * gate or as the corner depending on `_gate.Open`. Figures supplies the numbers for both the
 * screen and the export, from memory for the profile in use and from saved files for another one.
 * Layout is in units of a 1280 by 720 area with its origin in the centre, and horizontal positions
 * are negated for Hebrew.
 */
using System.Globalization;
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Files;
using Borvi.Engine.Input;
using Borvi.Engine.Text;
using Borvi.Engine.UI;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>
/// The parent's corner: behind a <see cref="ParentGate"/>, what each child on this computer has played and
/// learned (minutes a day as a bar chart, levels and stars, mastered letters and words, the pairs mixed up most as
/// a table with bars), in the interface language with buttons to change it, and an export of the same as CSV
/// into a folder the parent types (the data folder's "exports" folder unless changed).
/// </summary>
public class ParentsCorner : Component
{
    /// <summary>The screen Esc / Back and the back button lead to.</summary>
    public string backScene = "settings";
    /// <summary>Days shown in the chart (the latest played).</summary>
    public int chartDays = 7;
    /// <summary>
    /// The limit handed to LearningFigures.Confusions. Rows start at y -115 and step down by 34, so
    /// the fourth is centred at -217 and its 36-high cells end at -235, exactly the lower edge of
    /// the 470-high panel.
    /// </summary>
    public int confusedRows = 4;
    public Color ink = MenuKit.Ink;
    public Color panelColor = new(1f, 1f, 1f, 0.85f);
    public Color barColor = new(0.2f, 0.45f, 0.75f);
    public Color confusedBarColor = new(0.85f, 0.35f, 0.2f);
    public Color wrongColor = new(0.6f, 0.1f, 0.1f);

    /// <summary>
    /// Null until OnStart has run; the gate counts as closed until then.
    /// </summary>
    private ParentGate? _gate;
    private string _typed = "";
    /// <summary>
    /// Set by Submit alone, so a rebuild for another reason, such as a language change, keeps the
    /// "wrong" message on the screen.
    /// </summary>
    private bool _wrongShown;
    private string _child = "";
    private string _status = "";
    /// <summary>
    /// Present only while the corner is built; Build clears it, so at the gate there is no focused
    /// field to hold back Cancel.
    /// </summary>
    private UiInputField? _folder;
    private GameObject? _root;
    /// <summary>
    /// Starts true so that the first update builds the screen.
    /// </summary>
    private bool _dirty = true;
    /// <summary>
    /// Belongs to the gate as currently built. TakeTyping writes to it directly, which saves a full
    /// rebuild for each digit.
    /// </summary>
    private RtlRichUiLabel? _answerLabel;

    public ParentGate? Gate => _gate;

    public string SelectedChild => _child;

    /// <summary>The last file exported, if any.</summary>
    public string? LastExport { get; private set; }

    /// <summary>
    /// Hebrew is the one language treated as right to left here. It is read afresh on each use, so
    /// a language change takes effect in the layout at the next Build.
    /// </summary>
    private static bool Rtl => LocalizationManager.CurrentUiLanguage == LanguageKey.Hebrew;

    protected override void OnStart()
    {
        // The seed is drawn from GameRandom, so the gate's questions follow that generator and not
        // the clock.
        _gate = new ParentGate(new Random(GameRandom.Range(0, int.MaxValue)));
        _child = GameEngine.Current.Profiles.Current;
        GameEngine.Current.Localization.AddLocalizeCallback(MarkDirty);
    }

    protected override void OnDestroyed()
    {
        // The engine may already be gone when the component is destroyed, hence CurrentOrNull. The
        // removal must name the same method that OnStart added.
        if (GameEngine.CurrentOrNull is { } engine) engine.Localization.RemoveLocalizeCallback(MarkDirty);
    }

    /// <summary>
    /// Only raises the flag, so several changes before the next update cost a single rebuild.
    /// </summary>
    private void MarkDirty() => _dirty = true;

    protected override void OnUpdate()
    {
        if (_gate is { Open: false }) TakeTyping();
        // While the folder field has the focus, Cancel does not leave the screen, so a parent
        // editing the path stays here.
        if (GameInput.GetButtonDown(InputControls.Cancel) && _folder is not { IsFocused: true }) Back();
        if (!_dirty) return;
        // Cleared before Build, so that a request made during the build is kept for the next
        // update.
        _dirty = false;
        Build();
    }

    /// <summary>Digits typed go into the answer; Enter checks it.</summary>
    private void TakeTyping()
    {
        // Kept for comparison, so the label is touched only when the answer really changed.
        var before = _typed;
        // At most three digits are held: with "12" already typed, an incoming "a34" adds the 3 and
        // drops the "a" and the 4.
        foreach (var c in GameInput.TypedText)
            if (char.IsAsciiDigit(c) && _typed.Length < 3) _typed += c;
        if (GameInput.GetKeyDown(Key.Backspace) && _typed.Length > 0) _typed = _typed[..^1];
        if (_typed != before && _answerLabel is not null) _answerLabel.text = _typed;
        // Checked last, so digits that arrive in the same update as Enter are part of the answer.
        if (GameInput.GetKeyDown(Key.Enter)) Submit();
    }

    /// <summary>Checks the typed answer: the corner opens, or the answer is cleared with a gentle "try again".</summary>
    public void Submit()
    {
        if (_gate is null) return;
        // Try both judges the answer and opens the gate; the rebuild requested below then picks
        // the gate or the corner from its state.
        _wrongShown = !_gate.Try(_typed);
        _typed = "";
        _dirty = true;
    }

    /// <summary>For a parent typing through a script or a test: the answer as typed, then checked.</summary>
    public void Answer(string typed)
    {
        // Replaces whatever was typed so far and goes around the digit filter and three-character
        // limit of TakeTyping.
        _typed = typed;
        Submit();
    }

    public void Back() => LoadingSceneManager.LoadScene(backScene);

    public void ShowChild(string profile)
    {
        _child = profile;
        // The export message concerns the child shown before, so it must not stay under the new
        // one.
        _status = "";
        _dirty = true;
    }

    /// <summary>Writes the selected child's figures as CSV into the typed folder; the result is shown.</summary>
    public void Export()
    {
        // An empty field, or none built yet, falls back to the default folder.
        var folder = _folder?.Text is { Length: > 0 } typed ? typed : DefaultFolder;
        var (answers, summary, levels) = Figures(_child);
        try
        {
            // Assigned only when the write returns, so after a failure LastExport still names the
            // previous successful file.
            LastExport = LearningCsv.Export(folder, _child, LearningCsv.Build(answers, summary, levels), DateTime.Now);
            // Plain replacement instead of string.Format, so other braces in a translation cannot
            // cause a format error.
            _status = Term("Parents/Exported").Replace("{0}", LastExport, StringComparison.Ordinal);
            GameEngine.Current.Log.Info("Parent's corner: exported " + LastExport);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _status = Term("Parents/ExportFailed").Replace("{0}", ex.Message, StringComparison.Ordinal);
            GameEngine.Current.Log.Warning("Parent's corner: the export failed: " + ex.Message);
        }
        // Success and failure both need the rebuild, since Build is what puts `_status` on the
        // screen.
        _dirty = true;
    }

    /// <summary>
    /// Only composes the path; nothing is created here.
    /// </summary>
    public static string DefaultFolder => Path.Combine(GameEngine.Current.DataFolder.Path, "exports");

    /// <summary>A child's answers, what was folded away and levels, read from that child's own saves.</summary>
    public static (IReadOnlyList<AnswerRecord>, AnswerSummary, IReadOnlyDictionary<string, LevelInfo>) Figures(string profile)
    {
        var engine = GameEngine.Current;
        if (profile == engine.Profiles.Current)
        {
            // The profile in use is read from the live objects, so answers and levels held in
            // memory are counted. Without a GameData instance the levels are simply empty.
            var log = AnswerLog.For(engine);
            return (log.Answers, log.Summary, GameData.Instance?.Store.Levels ?? new Dictionary<string, LevelInfo>());
        }
        // Another child's saves are opened through a store of their own, rooted in that profile's
        // folder, which leaves the selected profile unchanged.
        var store = new SaveGameStore(Path.Combine(engine.Profiles.Root, profile), engine.Log);
        var stored = Read(store, AnswerLog.FileName, new AnswerLog.Stored());
        // The new GameData serves only to supply the name of its save file.
        var data = Read(store, new GameData().gameDataFile, new GameDataStore());
        // A file can load and still lack a member; each null becomes an empty value, so callers
        // need no null checks.
        return (stored.Answers ?? new(), stored.Summary ?? new(), data.Levels ?? new());
    }

    /// <summary>
    /// Gives the fallback in three cases: the save does not exist, it loads as null, or loading
    /// raises SaveDataException. Other exceptions pass through to the caller.
    /// </summary>
    private static T Read<T>(SaveGameStore store, string name, T fallback) where T : class
    {
        try { return store.Exists(name) ? store.Load(name, fallback) ?? fallback : fallback; }
        catch (SaveDataException) { return fallback; }
    }

    /// <summary>
    /// Leaves the text in logical order, because Label does the right-to-left shaping; fixing it
    /// here too would apply it twice. A missing translation shows the term itself.
    /// </summary>
    private static string Term(string term) => GameEngine.Current.Localization.GetTranslation(term, fixForRtl: false) ?? term;

    /// <summary>
    /// Puts what follows the profile prefix into the translated text, so the prefix plus "2" reads
    /// as child 2. A name without the prefix goes in whole.
    /// </summary>
    private static string ChildName(string profile) =>
        Term("Parents/Child").Replace("{0}", profile.StartsWith(PlayerProfiles.NamePrefix, StringComparison.Ordinal)
            ? profile[PlayerProfiles.NamePrefix.Length..] : profile, StringComparison.Ordinal);

    private void Build()
    {
        // The previous tree goes as a whole, so the fields pointing into it are cleared next;
        // BuildGate or BuildCorner then sets the one it owns.
        if (_root is not null) GameObject.Destroy(_root);
        _folder = null;
        _answerLabel = null;
        _root = MenuKit.Child(GameObject, "Corner", Vector2.Zero, new Vector2(1280, 720));
        Label(_root, "Title", new Vector2(0, 318), new Vector2(700, 64), Term("Parents/Title"), 48, TextAlignment.Center);
        var back = Button(_root, "Back", Place(new Vector2(-560, 318)), new Vector2(140, 60), Term("Menu/Back"));
        back.onClick.AddListener(Back);
        LanguageButtons(_root);
        if (_gate is { Open: true }) BuildCorner(_root);
        else BuildGate(_root);
    }

    private void LanguageButtons(GameObject parent)
    {
        (LanguageKey Key, string Name)[] languages = [(LanguageKey.Hebrew, "עברית"), (LanguageKey.English, "English"), (LanguageKey.Russian, "Русский")];
        for (var i = 0; i < languages.Length; i++)
        {
            // Declared inside the loop, so each click handler captures its own language.
            var (key, name) = languages[i];
            // Centres fall at 290, 410 and 530; with a width of 114 that leaves gaps of 6. Place
            // moves the row to the left side in Hebrew.
            var button = Button(parent, "Language " + key, Place(new Vector2(290 + 120 * i, 318)), new Vector2(114, 52), Shown(name), 28,
                key == LocalizationManager.CurrentUiLanguage);
            button.onClick.AddListener(() =>
            {
                // With global data present the choice goes through the settings; otherwise only
                // the running language changes. The rebuild is requested in both cases.
                if (GlobalGameData.Instance is { } settings) settings.UiLanguage = key;
                else LocalizationManager.MakeRunning(key);
                _dirty = true;
            });
        }
    }

    private void BuildGate(GameObject parent)
    {
        // Build is called from OnUpdate, after OnStart has made the gate, so it is not null here.
        var gate = _gate!;
        var question = Term("Parents/GateQuestion")
            .Replace("{0}", Term(ParentGate.NumberTerm(gate.First)), StringComparison.Ordinal)
            .Replace("{1}", Term(ParentGate.NumberTerm(gate.Second)), StringComparison.Ordinal);
        Label(parent, "Question", new Vector2(0, 130), new Vector2(1100, 110), question, 40, TextAlignment.Center);
        var box = MenuKit.Child(parent, "Answer", new Vector2(0, 10), new Vector2(260, 90));
        MenuKit.Add(box, new UiImage { color = panelColor });
        // Filled from `_typed`, so a half-typed answer survives a rebuild such as a language
        // change.
        _answerLabel = Label(box, "Typed", Vector2.Zero, new Vector2(240, 80), _typed, 56, TextAlignment.Center);
        var open = Button(parent, "Open", new Vector2(0, -110), new Vector2(260, 80), Term("Parents/Open"), 36);
        open.onClick.AddListener(Submit);
        if (_wrongShown) Label(parent, "Wrong", new Vector2(0, -210), new Vector2(1000, 60), Term("Parents/GateWrong"), 32, TextAlignment.Center, wrongColor);
    }

    private void BuildCorner(GameObject parent)
    {
        var profiles = GameEngine.Current.Profiles.List();
        for (var i = 0; i < profiles.Count; i++)
        {
            // A copy per turn of the loop; a handler capturing `i` would see its final value.
            var profile = profiles[i];
            // Centres the row around zero: three children stand at -190, 0 and 190, a single one
            // at 0.
            var at = new Vector2((i - (profiles.Count - 1) / 2f) * 190, 258);
            Button(parent, "Child " + profile, Place(at), new Vector2(180, 52), ChildName(profile), 28, profile == _child)
                .onClick.AddListener(() => ShowChild(profile));
        }
        var (answers, summary, levels) = Figures(_child);
        // Taking the last entries gives the latest days only as long as TimePerDay returns them
        // oldest first.
        Chart(parent, LearningFigures.TimePerDay(answers, summary).TakeLast(chartDays).ToList());
        Learned(parent, answers, summary, levels);
        var export = Button(parent, "Export", Place(new Vector2(-500, -282)), new Vector2(260, 60), Term("Parents/Export"), 30);
        export.onClick.AddListener(Export);
        var field = MenuKit.Child(parent, "Folder", Place(new Vector2(130, -282)), new Vector2(980, 60));
        MenuKit.Add(field, new UiImage { color = panelColor });
        _folder = MenuKit.Add(field, new UiInputField { text = DefaultFolder, highlightedColor = new Color(1f, 0.93f, 0.6f) });
        // Shaping is off so that a path keeps its written order in Hebrew too.
        Label(field, "Path", Vector2.Zero, new Vector2(960, 56), DefaultFolder, 28, TextAlignment.Left, ink, shape: false);
        if (_status.Length > 0) Label(parent, "Status", new Vector2(0, -334), new Vector2(1240, 44), _status, 28, TextAlignment.Center);
    }

    /// <summary>Minutes played a day as bars, the latest day on the reading side's end.</summary>
    private void Chart(GameObject parent, IReadOnlyList<KeyValuePair<string, float>> days)
    {
        var panel = MenuKit.Child(parent, "Time Chart", Place(new Vector2(-330, -10)), new Vector2(580, 470));
        MenuKit.Add(panel, new UiImage { color = panelColor });
        Label(panel, "Heading", new Vector2(0, 200), new Vector2(560, 44), Term("Parents/TimePerDay"), 30, TextAlignment.Center);
        if (days.Count == 0)
        {
            Label(panel, "Empty", Vector2.Zero, new Vector2(560, 44), Term("Parents/Nothing"), 28, TextAlignment.Center);
            return;
        }
        // Bars stand on -170 and reach 120 at most, which leaves room for the minutes above them
        // and under the heading.
        const float Bottom = -170f, Tallest = 290f;
        // Values arrive in seconds. The floor of one minute prevents division by zero and keeps
        // short play small: if the best day is 30 seconds, its bar is 145 high, half of 290.
        var most = MathF.Max(1f, days.Max(d => d.Value / 60f));
        // Depends on chartDays and not on the days present, so bars keep their width when few days
        // were played: 560 / 7 gives slots of 80.
        var width = 560f / chartDays;
        for (var i = 0; i < days.Count; i++)
        {
            var minutes = days[i].Value / 60f;
            // A day with almost no time still gets a visible sliver of 4.
            var height = MathF.Max(4f, Tallest * minutes / most);
            // Three days in slots of 80 stand at -80, 0 and 80; the sign flips in Hebrew, putting
            // the latest day on the left.
            var x = ((i - (days.Count - 1) / 2f) * width) * (Rtl ? -1 : 1);
            // Positions are centres, so the bar is raised by half its height to keep its foot on
            // the baseline.
            var bar = MenuKit.Child(panel, "Bar " + days[i].Key, new Vector2(x, Bottom + height / 2f), new Vector2(width * 0.6f, height));
            MenuKit.Add(bar, new UiImage { color = barColor, raycastTarget = false });
            // One decimal below ten minutes, whole minutes from there: 7.46 shows as 7.5 and 12.4
            // as 12.
            Label(panel, "Minutes " + days[i].Key, new Vector2(x, Bottom + height + 18f), new Vector2(width, 34),
                Math.Round(minutes, minutes < 10 ? 1 : 0).ToString(CultureInfo.InvariantCulture), 28, TextAlignment.Center);
            // Expects keys of the form yyyy-MM-dd: cutting five characters drops the year and its
            // dash, leaving MM/dd.
            Label(panel, "Day " + days[i].Key, new Vector2(x, Bottom - 22f), new Vector2(width, 34), days[i].Key[5..].Replace('-', '/'), 28, TextAlignment.Center);
        }
    }

    private void Learned(GameObject parent, IReadOnlyList<AnswerRecord> answers, AnswerSummary summary, IReadOnlyDictionary<string, LevelInfo> levels)
    {
        var panel = MenuKit.Child(parent, "Learned", Place(new Vector2(320, -10)), new Vector2(600, 470));
        MenuKit.Add(panel, new UiImage { color = panelColor });
        var align = Rtl ? TextAlignment.Right : TextAlignment.Left;
        // Stars are clamped to 0..3 in both halves, so each level shows three symbols and the
        // repeat counts cannot go negative; two stars give ★★☆.
        var levelText = string.Join("\n", LearningFigures.Levels(levels).Select(l =>
                ShortLevel(l.Level) + " " + new string('★', Math.Clamp(l.Stars, 0, 3)) + new string('☆', 3 - Math.Clamp(l.Stars, 0, 3)))
            .Chunk(LevelsPerLine).Select(line => string.Join("    ", line)));
        Label(panel, "Levels", new Vector2(0, 158), new Vector2(580, 136),
            "<b>" + Term("Parents/Levels") + "</b>\n" + (levelText.Length > 0 ? levelText : "-"), 28, align);
        // Worked out from the answers alone, while the confused pairs below also take in the
        // summary.
        var mastered = LearningFigures.Mastered(answers);
        var letters = string.Join(" ", mastered.Where(u => !LearningFigures.IsWord(u)).Select(Shown));
        var words = string.Join(", ", mastered.Where(LearningFigures.IsWord).Select(Shown));
        Label(panel, "Mastered", new Vector2(0, 30), new Vector2(580, 100),
            "<b>" + Term("Parents/Mastered") + "</b>\n" + Term("Parents/Letters") + ": " + (letters.Length > 0 ? letters : "-")
            + "\n" + Term("Parents/Words") + ": " + (words.Length > 0 ? words : "-"), 28, align);
        Label(panel, "Confused Heading", new Vector2(0, -45), new Vector2(580, 40), "<b>" + Term("Parents/Confused") + "</b>", 28, align);
        var pairs = LearningFigures.Confusions(answers, summary, confusedRows);
        // Column centres, matched to the widths: the cells span -285 to -115, -115 to 55 and 55 to
        // 135, and the bars begin at 145. Place mirrors only the panel, so positions inside it are
        // negated separately.
        float[] columns = [-200, -30, 95];
        float[] widths = [170, 170, 80];
        string[] heads = [Term("Parents/Asked"), Term("Parents/Chosen"), Term("Parents/Times")];
        for (var c = 0; c < 3; c++)
            Label(panel, "Head " + c, new Vector2(columns[c] * (Rtl ? -1 : 1), -80), new Vector2(widths[c], 34), heads[c], 28, TextAlignment.Center);
        if (pairs.Count == 0) Label(panel, "None", new Vector2(0, -115), new Vector2(580, 40), "-", 28, TextAlignment.Center);
        // Max throws on an empty list, hence the 1 when there are no pairs.
        var most = pairs.Count > 0 ? pairs.Max(p => p.Count) : 1;
        for (var r = 0; r < pairs.Count; r++)
        {
            var y = -115 - 34 * r;
            string[] cells = [Shown(pairs[r].Asked), Shown(pairs[r].Chosen), pairs[r].Count.ToString(CultureInfo.InvariantCulture)];
            for (var c = 0; c < 3; c++)
                Label(panel, $"Cell {r} {c}", new Vector2(columns[c] * (Rtl ? -1 : 1), y), new Vector2(widths[c], 36), cells[c], 28, TextAlignment.Center);
            // Scaled to the largest count: with counts of 6 and 3 the bars are 150 and 75 long.
            var length = 150f * pairs[r].Count / most;
            // Adding half the length to the centre makes each bar start at 145, and in Hebrew at
            // -145 growing leftwards. The longest ends at 295, inside the panel's half width of
            // 300.
            var bar = MenuKit.Child(panel, "Pair Bar " + r, new Vector2((145 + length / 2f) * (Rtl ? -1 : 1), y), new Vector2(length, 24));
            MenuKit.Add(bar, new UiImage { color = confusedBarColor, raycastTarget = false });
        }
    }

    private const int LevelsPerLine = 4;

    /// <summary>A level's name without the "level_" every pack level starts with.</summary>
    private static string ShortLevel(string level) =>
        level.StartsWith("level_", StringComparison.Ordinal) ? level["level_".Length..] : level.Replace("_level", "", StringComparison.Ordinal);

    /// <summary>
    /// A unit as it reads inside a line: in a right-to-left interface the whole line is laid out right to left, in a
    /// left-to-right one a Hebrew unit is put in display order by itself.
    /// </summary>
    private static string Shown(string unit) => Rtl ? unit : LocalizationManager.TryApplyRTL(unit);

    /// <summary>A place on the screen, mirrored in a right-to-left language.</summary>
    private static Vector2 Place(Vector2 at) => Rtl ? new Vector2(-at.X, at.Y) : at;

    /// <summary>
    /// Without a colour the text takes `ink`. Shaping happens only when `shape` is set and the
    /// interface is right to left.
    /// </summary>
    private RtlRichUiLabel Label(GameObject parent, string name, Vector2 at, Vector2 size, string text, float fontSize,
        TextAlignment alignment = TextAlignment.Center, Color? color = null, bool shape = true)
    {
        var obj = MenuKit.Child(parent, name, at, size);
        return MenuKit.Add(obj, new RtlRichUiLabel
        {
            text = text,
            fontSize = fontSize,
            color = color ?? ink,
            alignment = alignment,
            // A left-to-right interface shows its lines as built (Hebrew units put in order by Shown).
            shapeText = shape && Rtl,
            forceFix = shape && Rtl,
        });
    }

    /// <summary>
    /// Builds the background, the button and a caption of the same size; the caller attaches the
    /// action. `chosen` changes the background colour only, so a chosen button can still be
    /// pressed.
    /// </summary>
    private UiButton Button(GameObject parent, string name, Vector2 at, Vector2 size, string text, float fontSize = 30, bool chosen = false)
    {
        var obj = MenuKit.Child(parent, name, at, size);
        MenuKit.Add(obj, new UiImage { color = chosen ? new Color(1f, 0.85f, 0.45f) : MenuKit.Card });
        var button = MenuKit.Add(obj, new UiButton { normalColor = Color.White, highlightedColor = new Color(1f, 0.93f, 0.6f), pressedColor = new Color(0.8f, 0.8f, 0.8f) });
        Label(obj, "Caption", Vector2.Zero, size, text, fontSize, TextAlignment.Center);
        return button;
    }
}
