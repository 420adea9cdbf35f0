using System.Collections;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Text;
using Borvi.Engine.Timing;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>
/// An on-screen counter (one of each kind per level interface): an icon that lights up for a moment at each
/// count and a label with the count.
/// </summary>
public abstract class CollectionCounter<T> : SceneSingleton<T> where T : CollectionCounter<T>
{
    public Sprite? normalState;
    public Sprite? highlighState;
    public float highlightedDelay = 0.1f;
    public TextLabel? scoreText;
    [NotAuthored] public UiImage? image;
    [NotAuthored] public int collectedCounter;

    /// <summary>The count of the level's counter (0 when the level has none).</summary>
    public static int GetCounter() => Instance?.collectedCounter ?? 0;

    /// <summary>Clears the level's counter and shows it.</summary>
    public static void ResetCounter()
    {
        if (Instance is not { } counter) return;
        counter.collectedCounter = 0;
        counter.Highlight();
    }

    protected override void OnStart()
    {
        if (Instance is not { } counter) return;
        counter.image = GetComponent<UiImage>();
        counter.WriteLabel();
    }

    /// <summary>The label's text for the current count.</summary>
    protected abstract string LabelText();

    protected void WriteLabel()
    {
        if (scoreText is not null) scoreText.text = LabelText();
    }

    /// <summary>Adds one, lights up and tells the listeners the count changed.</summary>
    protected void Count()
    {
        collectedCounter++;
        Highlight();
        Borvi.Kit.Events.EventBus.Trigger(new CoinEvent(CoinEventTypes.Updated));
    }

    // Highlights started close together run side by side; the last to end leaves the resting icon.
    protected void Highlight() => StartRoutine(HighlightRoutine());

    private IEnumerator HighlightRoutine()
    {
        if (image is not null) image.sprite = highlighState;
        WriteLabel();
        yield return new WaitSeconds(highlightedDelay);
        if (image is not null) image.sprite = normalState;
    }
}
