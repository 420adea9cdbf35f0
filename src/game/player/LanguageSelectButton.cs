/*
 * Wires the button on the same object at start, so that a click passes this component's language
 * to the stored settings, or straight to the running game when there are none.
 */
using Borvi.Engine.Core;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>Switches the stored content language, then the interface language, to <see cref="language"/> when its button is clicked.</summary>
public class LanguageSelectButton : Component
{
    public LanguageKey language;

    protected override void OnStart()
    {
        if (GetComponent<UiButton>() is { } button) button.onClick.AddListener(OnClick);
        else GameEngine.Current.Log.Warning($"'{GameObject.Name}' has a language button but no button.");
    }

    private void OnClick()
    {
        var settings = GlobalGameData.Instance;
        if (settings is null)
        {
            GameEngine.Current.Log.Warning("A language button was clicked with no GlobalGameData to store the language.");
            // Nothing is stored on this path; only the running game changes language, so the
            // choice isn't kept by this class.
            LocalizationManager.MakeRunning(language);
            return;
        }
        settings.ContentLanguage = language;
        settings.UiLanguage = language;
    }
}
