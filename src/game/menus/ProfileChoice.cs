using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Files;
using Borvi.Engine.UI;
using Borvi.Kit.Managers;

namespace BorviGame;

/// <summary>
/// "Who is playing?": one picture per child profile on this computer (the child's avatar, with the profile's
/// number), in reading order, and "add a child", which makes a new profile. Choosing a child makes its profile the
/// one in use and opens <see cref="nextScene"/>; a new child goes through <see cref="newChildScene"/> first.
/// </summary>
public class ProfileChoice : Component
{
    public string nextScene = "level_select";
    public string newChildScene = "avatar_select";
    public Vector2 cardSize = new(220, 240);
    public float spacing = 30f;
    /// <summary>Cards in a row; more children take a second row.</summary>
    public int columns = 4;

    private readonly List<(string Profile, UiButton Button)> _cards = new();

    public IReadOnlyList<(string Profile, UiButton Button)> Cards => _cards;

    protected override void OnStart()
    {
        var profiles = GameEngine.Current.Profiles;
        var names = profiles.List().ToList();
        var rtl = LocalizationManager.CurrentUiLanguage == LanguageKey.Hebrew;
        var count = names.Count + 1;
        var rows = (count + columns - 1) / columns;
        for (var i = 0; i < count; i++)
        {
            int column = i % columns, row = i / columns;
            var inRow = Math.Min(columns, count - row * columns);
            if (rtl) column = inRow - 1 - column;
            var at = new Vector2((column - (inRow - 1) / 2f) * (cardSize.X + spacing), ((rows - 1) / 2f - row) * (cardSize.Y + spacing));
            if (i < names.Count)
            {
                var name = names[i];
                var avatar = AvatarOf(name);
                var number = name[PlayerProfiles.NamePrefix.Length..];
                var button = MenuKit.PictureButton(GameObject, "Child " + number, at, cardSize, avatar == "boy" ? "boy" : "girl", null, number, "child");
                button.onClick.AddListener(() => Choose(name));
                _cards.Add((name, button));
            }
            else
            {
                var add = MenuKit.PictureButton(GameObject, "Add A Child", at, cardSize, "add", "Menu/AddChild", null, "add_child", new Color(0.75f, 0.93f, 0.7f));
                add.onClick.AddListener(AddChild);
                _cards.Add(("", add));
            }
        }
        // The first child has the focus, so Enter or A plays at once.
        _cards[0].Button.Select();
    }

    /// <summary>The avatar a profile chose, read from its own saves without switching to it.</summary>
    private static string AvatarOf(string profile)
    {
        var store = new SaveGameStore(Path.Combine(GameEngine.Current.Profiles.Root, profile));
        try { return store.Exists(GlobalGameData.AVATAR_NAME) ? store.Load(GlobalGameData.AVATAR_NAME, "") ?? "" : ""; }
        catch (SaveDataException) { return ""; }
    }

    public void Choose(string profile)
    {
        Use(profile);
        LoadingSceneManager.LoadScene(GlobalGameData.Instance?.FirstTimeUser == false ? nextScene : newChildScene);
    }

    public void AddChild()
    {
        Use(GameEngine.Current.Profiles.Create());
        LoadingSceneManager.LoadScene(newChildScene);
    }

    /// <summary>Switches every stored value (progress, settings, languages) to the profile's own.</summary>
    private static void Use(string profile)
    {
        GameEngine.Current.Profiles.Select(profile);
        GameData.Instance?.Reload();
        if (GlobalGameData.Instance is { } settings) LocalizationManager.MakeRunning(settings.UiLanguage);
    }
}
