/*
 * Builds the scene of a sequence challenge on a GameEngine with a set seed and records what the
 * challenge reports. The order of calls matters: AddItems comes before AddManager, which copies
 * the item list, and Ready comes last, once the objects that should hear the content event exist.
 * Time moves only when a test steps the engine, directly or through Ready and Seconds. Custom
 * event names and analytics event types collect in lists that tests read or clear, and Dispose
 * ends the engine.
 */
using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;
using Borvi.Engine.UI;
using BorviGame;

namespace BorviGame.Tests.Challenges;

/// <summary>Records the analytics events a challenge sends.</summary>
internal sealed class RecordingAnalytics : IAnalyticsSink
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// Keeps the event type and drops param and value, so tests can compare only kinds and order.
    /// </summary>
    public void LogEvent(string eventType, string param, string value) => Events.Add(eventType);
}

/// <summary>A sequence challenge built in code: a training set, the interface hub with one box, pickable items and a manager.</summary>
internal sealed class SequenceFixture : IDisposable
{
    /// <summary>
    /// The engine gets the same seed in each test unless one is passed.
    /// </summary>
    public SequenceFixture(int seed = 5) => Engine = new GameEngine(new EngineOptions { Seed = seed });

    public GameEngine Engine { get; }

    public RecordingAnalytics Analytics { get; } = new();

    /// <summary>
    /// Null until AddInterface has run, despite the non-nullable type; the same holds for Dots.
    /// </summary>
    public SlideLetterBox Box { get; private set; } = null!;

    /// <summary>The interface's progress dots (one row serves both lengths).</summary>
    public ChallengeIndicator Dots { get; private set; } = null!;

    public List<SequenceItem> Items { get; } = new();

    public List<string> CustomEvents { get; } = new();

    public static TrainingSetUnit Text(string text) => new() { text = text };

    public static TrainingSetUnit Picture(string name) => new() { image = ChallengeFixture.Picture(name) };

    /// <summary>A silent clip of the given length, for the voices the challenge starts.</summary>
    public static AudioClip Sound(string name, float seconds) => new(name, 1, 8000, new float[(int)(8000 * seconds)]);

    /// <summary>
    /// Gives an item whose prompt is a single text unit and whose answers are the given units, in
    /// their order.
    /// </summary>
    public static TrainingItem Word(string display, params TrainingSetUnit[] units) =>
        new() { displaySet = { Text(display) }, matchSet = units.ToList() };

    public void AddSet(int repetitions, bool isTextSet, SequenceMatchingTypes matchType, params TrainingItem[] items)
    {
        var holder = new GameObject("Training Set");
        holder.AddComponent(new TrainingSet { trainingSet = items.ToList(), repetitions = repetitions, isTextSet = isTextSet, matchType = matchType });
    }

    /// <summary>The hub with one box (used for every sequence type), its slot container and text line.</summary>
    public UIHelper AddInterface(SequenceTypes type)
    {
        // The root stays inactive until the box, dots and sequence type are set, so the hub never
        // becomes active half configured.
        var root = ChallengeFixture.Inactive("Interface");
        var boxObject = new GameObject("Box");
        boxObject.Transform.SetParent(root.Transform);
        boxObject.AddComponent<UiRect>();
        var image = boxObject.AddComponent<UiImage>();
        var textObject = new GameObject("Text");
        textObject.Transform.SetParent(boxObject.Transform);
        var label = textObject.AddComponent<RtlRichUiLabel>();
        var slots = new GameObject("Slots");
        slots.Transform.SetParent(boxObject.Transform);
        slots.AddComponent<UiRect>();
        slots.AddComponent<GridLayout>();
        Box = (SlideLetterBox)boxObject.AddComponent(new SlideLetterBox { itemImage = image, sequenceText = label, sequenceContainer = slots });
        var dotsObject = new GameObject("Dots");
        dotsObject.Transform.SetParent(root.Transform);
        // A template for the dots, kept inactive and handed to Configure with the picture for a
        // filled dot.
        var dot = new GameObject("Dot");
        dot.SetActive(false);
        dot.AddComponent<UiImage>();
        Dots = dotsObject.AddComponent<ChallengeIndicator>();
        Dots.Configure(dot, ChallengeFixture.Picture("full"));
        var ui = root.AddComponent<UIHelper>();
        // The four fields share one box, so Box is the one in use whichever type SetSequenceType
        // selects.
        ui.letterBox = ui.itemBox = ui.sequenceBox = ui.sentenceBox = Box;
        ui.Configure(Dots, Dots, null);
        ui.SetSequenceType(type);
        root.SetActive(true);
        return ui;
    }

    /// <summary>
    /// Each call makes a new inactive slot, so the manager and a display helper don't share a
    /// template object.
    /// </summary>
    public static GameObject SlotTemplate()
    {
        var slot = new GameObject("Slot");
        slot.SetActive(false);
        slot.AddComponent<UiRect>();
        slot.AddComponent<UiImage>();
        slot.AddComponent(new UISequenceItem { emptyPlaceholder = ChallengeFixture.Picture("empty") });
        return slot;
    }

    public List<SequenceItem> AddItems(int count)
    {
        var hide = new GameObject("Hidden");
        // One hiding place for the items of this call, 20 units above their row.
        hide.Transform.Position = new Vector3(0, 20, 0);
        for (var i = 0; i < count; i++)
        {
            var item = new GameObject($"Item {i + 1}");
            // Items stand three units apart: a count of 3 puts them at x = 0, 3 and 6.
            item.Transform.Position = new Vector3(i * 3, 0, 0);
            var picture = item.AddComponent<SpriteRenderer>();
            var label = item.AddComponent<WorldLabel>();
            item.AddComponent<Borvi.Engine.Physics.BoxCollider2D>().isTrigger = true;
            // Appends to the shared list, so a second call adds to the first, and the returned
            // list is the fixture's own.
            Items.Add((SequenceItem)item.AddComponent(new SequenceItem { image = picture, textMesh = label, hidePosition = hide.Transform, movementSpeed = 0.2f }));
        }
        return Items;
    }

    public T AddManager<T>(SequenceTypes type, SequenceMatchingTypes matchType, Action<T>? configure = null) where T : SequenceManager, new()
    {
        var holder = ChallengeFixture.Inactive("Sequence Manager");
        var manager = holder.AddComponent<T>();
        manager.sequenceType = type;
        manager.matchType = matchType;
        // A copy: items added after this call do not reach the manager.
        manager.matchSet = Items.ToList();
        manager.sequenceUIItemTemplate = SlotTemplate();
        manager.analytics = Analytics;
        // Runs after the common fields are set and before activation, so a test can override them
        // or add its own references.
        configure?.Invoke(manager);
        holder.SetActive(true);
        // Subscribed after activation, so names raised during it are not recorded. A second
        // AddManager call would subscribe again and record each name twice.
        Engine.NamedEventRaised += name => CustomEvents.Add(name);
        return manager;
    }

    /// <summary>Sends the preparation event and lets the frame loop start everything.</summary>
    public void Ready()
    {
        // This frame comes first so that components can start before the message is sent. No frame
        // follows it here, so callers step the engine themselves if they need one.
        Engine.StepFrames(1);
        Dispatcher.SendMessage(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnContentReady, "key"));
    }

    /// <summary>
    /// Matches by ID, returns the first item found if several carry the unit, and null if none
    /// does.
    /// </summary>
    public SequenceItem? ItemCarrying(TrainingSetUnit unit) => Items.FirstOrDefault(i => i.GetSet().GetID() == unit.GetID());

    public void Seconds(float seconds) => Engine.StepSeconds(seconds);

    public void Dispose() => Engine.Dispose();
}
