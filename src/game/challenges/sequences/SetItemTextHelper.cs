using System.Text;

namespace BorviGame;

/// <summary>Builds the sentence line of a text set, the missing element shown as a red underscore.</summary>
public class SetItemTextHelper
{
    public const string MissingMark = "_";
    public const string RedMissingMark = "<color=red>_</color>";

    private List<string> _textElementList = new();
    private int _missingItemIndex;

    /// <summary>Appended after every element.</summary>
    public string spacer = string.Empty;

    public void InitFromMatchSet(IEnumerable<TrainingSetUnit> matchSet) =>
        _textElementList = matchSet.Select(u => u.text ?? string.Empty).ToList();

    public void SetMissingItem(int index) => _missingItemIndex = index;

    public string GetString()
    {
        var line = new StringBuilder();
        for (var i = 0; i < _textElementList.Count; i++)
            line.Append(i == _missingItemIndex ? MissingMark : _textElementList[i]).Append(spacer);
        var text = line.ToString();
        if (LocalizationManager.IsRtlContent) text = LocalizationManager.TryApplyRTL(text);
        // Marked up after the fix, so the mark-up itself is never reordered.
        return text.Replace(MissingMark, RedMissingMark, StringComparison.Ordinal);
    }

    public string GetFullString()
    {
        var line = new StringBuilder();
        foreach (var element in _textElementList) line.Append(element).Append(spacer);
        return LocalizationManager.TryApplyRTL(line.ToString());
    }
}
