/*
 * Sets up the scene for challenge tests and gives them short ways to send events, advance time and
 * read what happened. A test usually adds a training set, the interface, a manager and NPCs, then
 * drives them with Ready, Answer and Seconds. Objects whose components depend on each other are
 * built inactive and switched on once they are wired. Delivered messages are logged with the
 * engine time, and the queries read from that log. The fixture owns the engine, so it must be
 * disposed after use.
 */
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;
using Borvi.Engine.UI;
using BorviGame;

namespace BorviGame.Tests.Challenges;

/// <summary>A challenge scene built in code: a training set, the interface hub with its letter box, and letter NPCs.</summary>
internal sealed class ChallengeFixture : IDisposable
{
    public ChallengeFixture(int seed = 7)
    {
        // The fixed default seed makes random choices repeat from run to run; pass another seed to
        // get a different order.
        Engine = new GameEngine(new EngineOptions { Seed = seed });
        Engine.Messages.Delivered += m => Messages.Add((Engine.Time.Time, m));
    }

    public GameEngine Engine { get; }

    public List<(float time, Message message)> Messages { get; } = new();

    public TrainingSet? Set { get; private set; }

    public UIHelper? Ui { get; private set; }

    public SlideLetterBox? Box { get; private set; }

    public static Sprite Picture(string name) => Sprite.FromTexture(new Texture2D(name, 1, 1, new byte[4]), name);

    public static TrainingSetUnit Unit(string text, Sprite? image = null) => new() { text = text, image = image };

    public static TrainingItem Item(string letter, params string[] negatives)
    {
        // The shown and the matching unit carry the same letter but are two objects, so changing
        // one, such as giving it a sound, leaves the other as it was.
        var item = new TrainingItem { displaySet = { Unit(letter) }, matchSet = { Unit(letter) } };
        foreach (var n in negatives) item.negativeSet.Add(Unit(n));
        return item;
    }

    public TrainingSet AddSet(int repetitions, bool isTextSet, params TrainingItem[] items)
    {
        var holder = new GameObject("Training Set");
        // The values are set before the component is attached, because the holder is already
        // active. A second call replaces Set but leaves the earlier holder in the scene.
        Set = (TrainingSet)holder.AddComponent(new TrainingSet { trainingSet = items.ToList(), repetitions = repetitions, isTextSet = isTextSet });
        return Set;
    }

    public UIHelper AddInterface()
    {
        // The root stays inactive until the box and the row are assigned, so UIHelper does not
        // become active with half its references missing.
        var root = Inactive("Interface");
        var boxObject = new GameObject("Letter Box");
        boxObject.Transform.SetParent(root.Transform);
        boxObject.AddComponent<UiRect>();
        var image = boxObject.AddComponent<UiImage>();
        var label = boxObject.AddComponent<RtlRichUiLabel>();
        var blinker = boxObject.AddComponent<Blinker>();
        Box = (SlideLetterBox)boxObject.AddComponent(new SlideLetterBox { itemImage = image, sequenceText = label, blinker = blinker });
        boxObject.AddComponent<SliderWindow>();

        var dot = new GameObject("Dot");
        // The dot is a pattern for the row's marks and stays inactive, so it does not appear as a
        // mark itself.
        dot.SetActive(false);
        dot.AddComponent<UiImage>();
        var rowObject = new GameObject("Short Row");
        rowObject.Transform.SetParent(root.Transform);
        var row = rowObject.AddComponent<ChallengeIndicator>();
        row.Configure(dot, Picture("filled"));

        Ui = root.AddComponent<UIHelper>();
        Ui.letterBox = Box;
        Ui.Configure(row, null, null);
        root.SetActive(true);
        return Ui;
    }

    public T AddManager<T>(Action<T>? configure = null) where T : LetterManager, new()
    {
        var holder = Inactive("Letter Manager");
        var manager = holder.AddComponent<T>();
        // Runs while the holder is inactive, so the settings are in place before the manager
        // becomes active.
        configure?.Invoke(manager);
        holder.SetActive(true);
        return manager;
    }

    /// <summary>A letter NPC with its touch handler, damage on touch, body picture and a text label on its letter holder.</summary>
    public TInstance AddNpc<TInstance, TInteractions>(string name, float x = 0f)
        where TInstance : LetterInstance, new() where TInteractions : LetterInteractions, new()
    {
        // The NPC is switched on last, after its label, picture, touch handler and letter instance
        // are all there; keep that order when adding components.
        var npc = Inactive(name);
        npc.Transform.LocalPosition = new System.Numerics.Vector3(x, 0, 0);
        var holder = new GameObject("Letter Base");
        holder.Transform.SetParent(npc.Transform);
        var text = holder.AddComponent<WorldLabel>();
        var picture = holder.AddComponent<SpriteRenderer>();
        npc.AddComponent<SpriteRenderer>();
        npc.AddComponent<DamageOnTouchManual>();
        npc.AddComponent(new TInteractions { restInterval = 0 });
        var instance = (TInstance)npc.AddComponent(new TInstance { letterBase = holder.Transform, letterText = text, letterSpriteRenderer = picture });
        npc.SetActive(true);
        return instance;
    }

    public LetterInstance AddNpc(string name) => AddNpc<LetterInstance, LetterInteractions>(name);

    public static GameObject Inactive(string name)
    {
        var o = new GameObject(name);
        o.SetActive(false);
        return o;
    }

    public void Send(string name, object? data) => Dispatcher.SendMessage(name, data);

    public void Ready() => Send(ContentEvent.MessageName, new ContentEvent(ContentEventTypes.OnContentReady, "key"));

    /// <summary>
    /// Without a unit the answer carries a new one with the text "?", which is enough for events
    /// whose content does not matter.
    /// </summary>
    public void Answer(MatchItemEventTypes type, TrainingSetUnit? unit = null) =>
        Send(MatchItemEvent.MessageName, new MatchItemEvent(type, unit ?? Unit("?")));

    /// <summary>
    /// The query is lazy and reads the log each time it is enumerated, so messages delivered later
    /// appear in it too; copy it to a list to keep a fixed view.
    /// </summary>
    public IEnumerable<float> ItemChangeTimes() => Messages
        .Where(m => m.message.Data is ContentEvent { EventType: ContentEventTypes.OnItemChange })
        .Select(m => m.time);

    public void Seconds(float seconds) => Engine.StepSeconds(seconds);

    /// <summary>Gives every item's prompt a half-second sound, heard by the engine's audio from now on.</summary>
    public Borvi.Engine.Assets.AudioClip SpeakPrompts()
    {
        // 4000 samples at 8000 a second last half a second. All the prompts share this one clip,
        // so TimesPlayed, which compares by reference, counts them together.
        var clip = new Borvi.Engine.Assets.AudioClip("prompt", 1, 8000, new float[4000]);
        // Called for its effect: the audio system has to be there before the first prompt is
        // played.
        Borvi.Engine.Audio.AudioSystem.For(Engine);
        // Needs AddSet to have been called, since Set is null until then. Units in the match and
        // negative sets stay silent.
        foreach (var item in Set!.trainingSet!) foreach (var unit in item.displaySet) unit.audio = clip;
        return clip;
    }

    /// <summary>How often the clip has been started.</summary>
    public int TimesPlayed(Borvi.Engine.Assets.AudioClip clip) =>
        Borvi.Engine.Audio.AudioSystem.For(Engine).Started.Count(v => ReferenceEquals(v.Clip, clip));

    public void Dispose() => Engine.Dispose();
}
