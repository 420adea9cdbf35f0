using System.Collections;
using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Text;
using Borvi.Engine.Timing;
using Borvi.Engine.UI;
using BorviGame.Catalog;

namespace BorviGame;

/// <summary>Fetches one level pack through the catalog and hands it, or the error, to the selection box below it.</summary>
public class LevelsPackBinder : Component
{
    public string levelsPackId = "";

    private LevelPack? pack;
    private LevelsSelectionBox? selBox;

    public LevelPack? Pack => pack;

    protected override void OnCreated()
    {
        selBox = GameObject.GetComponentInChildren<LevelsSelectionBox>(includeInactive: true);
        if (selBox is not null) selBox.Retry += OnBindRetry;
    }

    protected override void OnDestroyed()
    {
        if (selBox is { IsDestroyed: false }) selBox.Retry -= OnBindRetry;
    }

    protected override void OnStart() => LoadPack();

    private void OnBindRetry() => LoadPack();

    public void LoadPack()
    {
        if (LevelsCatalog.Instance is { } catalog) catalog.LoadPack(levelsPackId, OnLevelPackLoaded, OnPackLoadError, false);
        else OnPackLoadError("No level catalog.");
    }

    public void OnLevelPackLoaded(LevelPack loaded)
    {
        pack = loaded;
        selBox?.Init(loaded);
    }

    public void OnPackLoadError(string error) => selBox?.ShowRequestError(error);
}

/// <summary>
/// The sections of a level pack, one row of level buttons each; or, after a failed fetch, the error and a retry
/// button, with a retry by itself 5 s later.
/// </summary>
public class LevelsSelectionBox : Component
{
    public const float AutoRetrySeconds = 5f;

    public GameObject? sectionsRoot;
    public TextLabel? errorText;
    public UiButton? retryButton;
    public bool autoRetry = true;
    public Vector2 buttonSize = new(182, 190);
    public float rowHeight = 270f;

    public event Action? Retry;

    private readonly List<LevelsSection> _sections = new();

    public IReadOnlyList<LevelsSection> Sections => _sections;

    protected override void OnCreated() => retryButton?.onClick.AddListener(OnRetryClick);

    protected override void OnDestroyed() => retryButton?.onClick.RemoveListener(OnRetryClick);

    public void Init(LevelPack levelPack)
    {
        StopAllRoutines();
        ShowError(false);
        foreach (var section in levelPack.Sections)
        {
            foreach (var level in section.Levels)
            {
                if (level.ContentKey is not { Length: > 0 } key) continue;
                LevelTracker.AddLevel(key);
                LevelRegistry.Instance?.AddLevel(key);
            }
            var root = sectionsRoot ?? GameObject;
            var y = -_sections.Count * rowHeight + (levelPack.Sections.Length - 1) * rowHeight / 2f - 20f;
            var obj = MenuKit.Child(root, "Section " + (section.Name ?? _sections.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)), new Vector2(0, y), new Vector2(960, rowHeight));
            var built = MenuKit.Add(obj, new LevelsSection { buttonSize = buttonSize });
            built.Init(section.Title ?? "", section.Levels);
            _sections.Add(built);
        }
        // The focus is where the child left off: the first playable level not yet done (else the first playable
        // one), so the arrows start from it and a returning child's Enter goes on rather than replaying level one.
        var playable = _sections.SelectMany(s => s.Buttons).Where(b => b.LevelEnabled).ToList();
        var next = playable.FirstOrDefault(b => GameData.Instance?.GetLevelInfo(b.TargetScene).Completed != true) ?? playable.FirstOrDefault();
        next?.GetComponent<UiButton>()?.Select();
    }

    public void ShowRequestError(string errorMessage)
    {
        StopAllRoutines();
        ShowError(true);
        if (errorText is not null) errorText.Text = LocalizationManager.TryApplyRTL(errorMessage);
        if (autoRetry) StartRoutine("AutoRetry");
    }

    /// <summary>Whether a retry by itself is waiting.</summary>
    public bool RetryPending { get; private set; }

    private IEnumerator AutoRetry()
    {
        RetryPending = true;
        yield return new WaitSeconds(AutoRetrySeconds);
        RetryPending = false;
        OnRetryClick();
    }

    public new void StopAllRoutines()
    {
        base.StopAllRoutines();
        RetryPending = false;
    }

    public void OnRetryClick()
    {
        if (errorText is not null) errorText.GameObject.SetActive(false);
        retryButton?.GameObject.SetActive(false);
        Retry?.Invoke();
    }

    private void ShowError(bool error)
    {
        errorText?.GameObject.SetActive(error);
        retryButton?.GameObject.SetActive(error);
        sectionsRoot?.SetActive(!error);
        if (error) retryButton?.Select();
    }
}

/// <summary>One section of a pack: its title and a row of level buttons in reading order.</summary>
public class LevelsSection : Component
{
    public Vector2 buttonSize = new(182, 190);
    public float spacing = 10f;

    private readonly List<DynamicLevelBox> _buttons = new();
    private TextLabel? _header;

    public IReadOnlyList<DynamicLevelBox> Buttons => _buttons;
    public TextLabel? Header => _header;

    public void Init(string sectionName, IReadOnlyList<Level> levels)
    {
        var header = MenuKit.Child(GameObject, "Header", new Vector2(0, buttonSize.Y / 2f + 30f), new Vector2(900, 46));
        _header = MenuKit.Add(header, new RtlRichUiLabel { fontSize = MenuKit.CaptionSize, color = MenuKit.Ink, alignment = TextAlignment.Center, forceFix = LocalizationManager.DetectRTL(sectionName), text = sectionName });
        _header.Enabled = sectionName.Length > 0;
        var rtl = LocalizationManager.CurrentUiLanguage == LanguageKey.Hebrew;
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var key = level.ContentKey ?? "";
            if (i == 0 || level.ForceEnabled) GameData.Instance?.EnableLevel(key);
            var column = rtl ? levels.Count - 1 - i : i;
            var at = new Vector2((column - (levels.Count - 1) / 2f) * (buttonSize.X + spacing), -10f);
            var button = MenuKit.PictureButton(GameObject, "Level " + key, at, buttonSize, "play", null, level.Title ?? key, key, fallbackCue: "level");
            var stars = MenuKit.Child(button.GameObject, "Stars", new Vector2(0, buttonSize.Y / 2f - 22f), new Vector2(buttonSize.X - 20, 36));
            var starUI = MenuKit.Add(stars, new MenuStarsUI { starImage = MenuKit.Add(stars, new UiImage { preserveAspect = true, raycastTarget = false }), stars = MenuStarsUI.DefaultPictures() });
            var box = MenuKit.Add(button.GameObject, new DynamicLevelBox
            {
                onImage = MenuKit.Icon("play"),
                offImage = MenuKit.Icon("lock"),
                starUI = starUI,
                buttonText = button.GameObject.Transform.Find("Caption")?.GameObject.GetComponent<TextLabel>(),
            });
            box.Init(level);
            _buttons.Add(box);
        }
    }
}

/// <summary>A level button made from the pack: open or locked, with its stars; pressing a locked one does nothing.</summary>
public class DynamicLevelBox : Component
{
    public Sprite? onImage;
    public Sprite? offImage;
    public MenuStarsUI? starUI;
    public TextLabel? buttonText;

    private Level? config;
    private string targetSceneString = "";
    private bool isPracticeLevel;
    private bool forceEnabled;
    private bool levelEnabled;
    private UiImage? levelBoxImage;
    private UiButton? levelBoxButton;

    public bool LevelEnabled => levelEnabled;
    public string TargetScene => targetSceneString;
    public bool IsPracticeLevel => isPracticeLevel;

    protected override void OnCreated()
    {
        levelBoxImage = GameObject.Transform.Find("Picture")?.GameObject.GetComponent<UiImage>() ?? GetComponent<UiImage>();
        levelBoxButton = GetComponent<UiButton>();
    }

    public void Init(Level settings)
    {
        config = settings;
        targetSceneString = settings.ContentKey ?? "";
        forceEnabled = settings.ForceEnabled;
        levelEnabled = (GameData.Instance?.IsLevelEnabled(targetSceneString) ?? false) || forceEnabled;
        Setup();
    }

    protected override void OnStart()
    {
        if (config is not null) Setup();
    }

    public void Setup()
    {
        if (config is null) return;
        isPracticeLevel = config.IsPractice;
        levelEnabled = (GameData.Instance?.IsLevelEnabled(targetSceneString) ?? false) || forceEnabled;
        if (levelBoxImage is not null) levelBoxImage.sprite = levelEnabled ? onImage : offImage;
        if (starUI is null) return;
        if (levelEnabled) starUI.UpdateUI(GameData.Instance?.GetLevelInfo(targetSceneString).StarRating ?? 0);
        else starUI.HideStars();
        if (levelBoxButton is not null)
        {
            levelBoxButton.onClick.RemoveAllListeners();
            levelBoxButton.onClick.AddListener(GoToLevel);
        }
        if (buttonText is not null)
        {
            // Wrapped before the right-to-left reordering, so a Hebrew title's first word stays on the first line.
            var lines = MenuKit.Wrap(config.Title ?? "", buttonText.GetComponent<UiRect>()?.sizeDelta.X ?? float.MaxValue).Split('\n');
            buttonText.Text = string.Join('\n', lines.Select(LocalizationManager.TryApplyRTL));
        }
    }

    /// <summary>Opens the level when it is unlocked (or always playable, or level selection is in debug mode).</summary>
    public void GoToLevel()
    {
        if (!levelEnabled && !forceEnabled && RemoteConfigHelper.Instance?.DebugLevelSelection != true) return;
        LevelTransitionHelper.Open(targetSceneString);
    }
}

/// <summary>A level button authored in the scene.</summary>
public class LevelBox : Component
{
    public string levelName = "";
    public UiImage? levelBoxImage;
    public Sprite? onImage;
    public Sprite? offImage;
    public MenuStarsUI? starUI;
    public bool forceEnabled;
    public bool levelDisabled;

    private bool levelEnabled;

    public bool LevelEnabled => levelEnabled;

    protected override void OnStart()
    {
        levelEnabled = forceEnabled || (GameData.Instance?.IsLevelEnabled(levelName) ?? false);
        if (levelBoxImage is not null) levelBoxImage.sprite = levelEnabled ? onImage : offImage;
        if (starUI is null) return;
        if (levelEnabled) starUI.UpdateUI(GameData.Instance?.GetLevelInfo(levelName).StarRating ?? 0);
        else starUI.HideStars();
    }

    public void GoToLevel()
    {
        if (levelDisabled) return;
        if (!levelEnabled && RemoteConfigHelper.Instance?.DebugLevelSelection != true) return;
        LevelTransitionHelper.Open(levelName);
    }
}

/// <summary>The stars of a level button: one picture for each star count, 0 to the most a level earns.</summary>
public class MenuStarsUI : Component
{
    public UiImage? starImage;
    public List<Sprite> stars = new();

    /// <summary>The entry shown last (the score clamped to the pictures there are).</summary>
    public int ShownIndex { get; private set; } = -1;

    public void HideStars()
    {
        if (starImage is not null) starImage.Enabled = false;
    }

    public void ShowStars()
    {
        if (starImage is not null) starImage.Enabled = true;
    }

    public void UpdateUI(int score)
    {
        ShowStars();
        if (stars.Count == 0) return;
        // A score outside the pictures (a damaged save, a level that gives more) shows the nearest one.
        ShownIndex = Math.Clamp(score, 0, stars.Count - 1);
        if (starImage is not null) starImage.sprite = stars[ShownIndex];
    }

    public static List<Sprite> DefaultPictures() =>
        Enumerable.Range(0, 4).Select(k => MenuKit.Icon("stars_" + k)).OfType<Sprite>().ToList();
}
