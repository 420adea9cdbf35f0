using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>
/// A challenge scene opened on its own plays in the language of the content authored into it, whatever language
/// the stored settings name. Sits beside the scene's <see cref="LocalizationManager"/>, after it; does nothing
/// when the scene's stand-alone part has been removed (the scene was loaded beside a level).
/// </summary>
public class StandaloneLanguage : Component
{
    public LanguageKey language = LanguageKey.Hebrew;

    protected override void OnCreated()
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (LocalizationManager.Instance is { } manager) manager.ContentLanguage = language;
    }
}
