/*
 * Finds one text label on its object and keeps that label's font and letter spacing matched to the
 * interface language. OnCreated searches the targets table and, on a match, registers SetFont with
 * the engine's localization and runs it once. OnDestroyed takes the registration back. Without a
 * match a warning is logged and nothing is registered.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Text;

namespace BorviGame;

/// <summary>Gives the label on its object the font and letter spacing of the interface language, at start and on every language change.</summary>
public class LanguageFontSelector : Component
{
    private readonly IReadOnlyList<(TargetType type, Type kind)> targets =
    [
        (TargetType.Text, typeof(UiLabel)),
        (TargetType.WorldText, typeof(WorldLabel)),
        (TargetType.RichText, typeof(RichWorldLabel)),
        (TargetType.RichUiText, typeof(RichUiLabel)),
        (TargetType.RtlRichUiText, typeof(RtlRichUiLabel)),
    ];

    public string fallbackFont = Font.DefaultName;
    public List<LanguageFontPair> fontPairs = new();

    private TargetType targetType = TargetType.NotFound;
    private TextLabel? targetComponent;

    public TargetType Target => targetType;

    protected override void OnCreated()
    {
        // Table order decides: the first kind with a match wins, and a label of a derived type
        // matches too.
        foreach (var (type, kind) in targets)
        {
            targetType = type;
            targetComponent = GameObject.Components.OfType<TextLabel>().FirstOrDefault(kind.IsInstanceOfType);
            if (targetComponent is not null) break;
        }
        if (targetComponent is null)
        {
            // Undoes the loop's last assignment, which would otherwise leave RtlRichUiText as the
            // target.
            targetType = TargetType.NotFound;
            GameEngine.Current.Log.Warning("Target font selection component not found! Component must be one of the following types:\n\t"
                + string.Join("\n\t", targets.Select(t => t.kind.Name)));
            return;
        }
        GameEngine.Current.Localization.AddLocalizeCallback(SetFont);
        SetFont();
    }

    protected override void OnDestroyed()
    {
        if (targetComponent is not null) GameEngine.Current.Localization.RemoveLocalizeCallback(SetFont);
    }

    private void SetFont()
    {
        if (targetComponent is null) return;
        var language = LocalizationManager.CurrentUiLanguage;
        var pair = fontPairs.FirstOrDefault(p => p.LanguageKey == language)
            ?? new LanguageFontPair { Font = fallbackFont, SpacingAdjustment = 0 };

        // An existing effect is set even to 0, so changing from a pair with spacing 2 to one with
        // 0 clears the old value; a missing effect is added only for a nonzero adjustment.
        if (GetComponent<LetterSpacing>() is { } spacing) spacing.spacing = pair.SpacingAdjustment;
        else if (Math.Abs(pair.SpacingAdjustment) > float.Epsilon) GameObject.AddComponent<LetterSpacing>().spacing = pair.SpacingAdjustment;

        // One font file serves both plain and rich labels here.
        targetComponent.font = pair.Font;
    }
}
