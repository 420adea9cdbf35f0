/*
 * Rebuilds the challenge box's row of slots for a training item and picks which slot stays hidden
 * as the question. UpdateDisplaySet replaces the slots and then calls ApplySequenceMatchingType,
 * which sets the current index; RevealItem later uncovers the slot at that index.
 * DynamicLetterManager reads the same index to find the unit being asked for in the match set, so
 * slot order has to follow match set order.
 */
using Borvi.Engine.Core;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>Fills the challenge box with one slot per match unit and hides the slot the child must find.</summary>
public class DisplaySetUIHelper : Component
{
    public SequenceMatchingTypes matchType = SequenceMatchingTypes.FirstItem;
    public GameObject? sequenceUIItemTemplate;

    private List<UISequenceItem> _uiSequenceItemList = new();
    private int _currentSequenceIndex;
    private TrainingItem? _currentItem;

    public IReadOnlyList<UISequenceItem> Slots => _uiSequenceItemList;

    public int GetMatchSetIndex() => _currentSequenceIndex;

    public int currentSequenceIndex => _currentSequenceIndex;

    public void UpdateDisplaySet(TrainingItem trainingItem)
    {
        _currentItem = trainingItem;
        var box = UIHelper.Instance?.GetItemBox();
        if (box is not null && trainingItem.displaySet.Count > 0 && trainingItem.displaySet[0].image is { } picture)
            box.Sprite = picture;

        _uiSequenceItemList = new List<UISequenceItem>();
        var container = box?.sequenceContainer;
        // Loops over a copy of the children, so destroying them cannot disturb the loop.
        if (container is not null)
            foreach (var child in container.Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
        if (box is not null) box.Text = string.Empty;
        if (container?.GetComponent<GridLayout>() is { } grid) grid.rightToLeft = LocalizationManager.IsRtlContent;

        foreach (var unit in trainingItem.matchSet)
        {
            if (sequenceUIItemTemplate is null) break;
            var slot = GameObject.Instantiate(sequenceUIItemTemplate, container?.Transform);
            slot.SetActive(true);
            if (slot.GetComponent<UISequenceItem>() is not { } item) continue;
            item.sequenceImage = unit.image;
            _uiSequenceItemList.Add(item);
        }
        ApplySequenceMatchingType();
    }

    public void ApplySequenceMatchingType()
    {
        var count = _uiSequenceItemList.Count;
        // A full set hides no single slot: the slots are left as they are and the index goes back
        // to 0.
        if (matchType == SequenceMatchingTypes.FullSet)
        {
            _currentSequenceIndex = 0;
            return;
        }
        foreach (var slot in _uiSequenceItemList) slot.Reveal();
        // With five slots, MiddleItem draws 1, 2 or 3, never an end; with fewer than four it is 1.
        // MissingItem takes the first unit marked omitFromSet and keeps the former index when none
        // is marked.
        _currentSequenceIndex = MatchIndex(matchType, count, _currentSequenceIndex, _currentItem);
        // The index can fall outside the list: LastItem gives -1 when there are no slots, and
        // MiddleItem gives 1 when there is one. Nothing is hidden then.
        if (_currentSequenceIndex >= 0 && _currentSequenceIndex < count) _uiSequenceItemList[_currentSequenceIndex].Hide();
    }

    /// <summary>The index of the slot to hide for a match type among <paramref name="count"/> slots.</summary>
    internal static int MatchIndex(SequenceMatchingTypes type, int count, int previous, TrainingItem? item) => type switch
    {
        SequenceMatchingTypes.FirstItem => 0,
        SequenceMatchingTypes.LastItem => count - 1,
        SequenceMatchingTypes.MiddleItem => count < 4 ? 1 : GameRandom.Range(1, count - 1),
        SequenceMatchingTypes.AnyItem => GameRandom.Range(0, count),
        SequenceMatchingTypes.MissingItem => item?.matchSet.FindIndex(u => u.omitFromSet) is int i and >= 0 ? i : previous,
        _ => 0,
    };

    public void RevealItem()
    {
        // The slot may already be destroyed or the index out of range; the box's text is revealed
        // either way.
        if (_currentSequenceIndex >= 0 && _currentSequenceIndex < _uiSequenceItemList.Count
            && !_uiSequenceItemList[_currentSequenceIndex].IsDestroyed)
            _uiSequenceItemList[_currentSequenceIndex].Reveal();
        UIHelper.Instance?.GetItemBox()?.RevealText();
    }
}
