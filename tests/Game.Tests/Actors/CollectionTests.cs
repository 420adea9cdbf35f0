/*
 * Tests what the player collects: the counters on screen, the flying coin, inventory items and the
 * store of creatures. Each test builds its own engine through ActorFixture, adds just the objects
 * it needs, and acts by sending messages, raising events or calling handlers directly. Effects
 * that need time show only after frames are stepped, so the helpers step one frame to let
 * components start and the tests run the clock before checking. Some counts are reached through
 * static members, so the fixture must exist before they are used.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Messaging;
using Borvi.Engine.Rendering;
using Borvi.Engine.Text;
using Borvi.Engine.UI;
using Borvi.Kit.Characters;
using Borvi.Kit.Events;
using Borvi.Kit.Items;
using Borvi.Kit.Managers;
using static BorviGame.Tests.Actors.ActorFixture;

namespace BorviGame.Tests.Actors;

public class CollectionTests
{
    /// <summary>
    /// Builds a counter with its label and two pictures. The fields are set by reflection, as T is
    /// known only to be a Component; the strings must match the field names exactly as spelled,
    /// "highlighState" included, or GetField returns null and SetValue throws.
    /// </summary>
    private static T Counter<T>(ActorFixture f) where T : Component, new()
    {
        var obj = new GameObject(typeof(T).Name);
        obj.AddComponent<UiRect>();
        obj.AddComponent<UiImage>();
        var label = obj.AddComponent<UiLabel>();
        var counter = new T();
        typeof(T).GetField("scoreText")!.SetValue(counter, label);
        typeof(T).GetField("normalState")!.SetValue(counter, Picture("rest"));
        typeof(T).GetField("highlighState")!.SetValue(counter, Picture("lit"));
        // Attached only after its fields are filled, so the counter finds its label and pictures
        // when it starts.
        obj.AddComponent(counter);
        f.Engine.StepFrames(1);
        return counter;
    }

    private static void Answer(MatchItemEventTypes type) =>
        Dispatcher.SendMessage(MatchItemEvent.MessageName, new MatchItemEvent(type, new TrainingSetUnit { text = "א" }));

    [Fact]
    public void TheMonsterCounterCountsRightAnswersAgainstTheLevelsTargetAndLightsUpForAMoment()
    {
        using var f = new ActorFixture();
        // The target of 10 must be in the scene before the counter starts, as the label is checked
        // for "0 / 10" straight away.
        f.Add(new LevelMetrics { metrics = new[] { new LevelMetric { targetNPCCount = 10 } } }, "Metrics");
        var counter = Counter<MonsterCounter>(f);
        var label = (TextLabel)counter.scoreText!;
        Assert.Equal("0 / 10", label.text);

        for (var i = 0; i < 3; i++) Answer(MatchItemEventTypes.OnCorrectItem);
        // A wrong answer leaves the count at 3.
        Answer(MatchItemEventTypes.OnInCorrectItem);
        f.Run(0.05f);
        Assert.Equal(("3 / 10", 3, "lit"), (label.text, MonsterCounter.GetCounter(), counter.image!.sprite!.Name));
        // The picture is still lit after 0.05 s and back at rest after about 0.15 s, so the
        // highlight must end between the two.
        f.Run(0.1f);
        Assert.Equal("rest", counter.image!.sprite!.Name);
        MonsterCounter.ResetCounter();
        Assert.Equal(("0 / 10", 0), (label.text, MonsterCounter.GetCounter()));
    }

    /// <summary>
    /// Healing is tried at each count update, of beetles or of right answers, and depends on the
    /// beetle count alone. With a trigger of 10, counts 0 and 10 heal 5 each, taking health from 50
    /// to 60; at 12 the remainder is 2 and nothing happens.
    /// </summary>
    [Fact]
    public void EveryCountUpdateHealsThePlayerWhenTheBeetleCountIsAWholeMultipleOfTheTrigger()
    {
        using var f = new ActorFixture();
        var level = f.Add(new LevelManager(), "Level");
        var player = Body().GetComponent<Character>()!;
        level.AddPlayer(player);
        var health = player.GetComponent<Health>()!;
        health.SetHealth(50);
        Counter<BeetleCounter>(f);
        Counter<MonsterCounter>(f);
        f.Add(new CoinsToHealth { coinsTrigger = 10, healthToAdd = 5 }, "Coins To Health");
        var healed = new List<int>();
        var last = health.CurrentHealth;
        // Writes down the beetle count at which health was seen to change. It compares with the
        // previous call, so it has to follow each step that may heal.
        void Note() { if (health.CurrentHealth != last) healed.Add(BeetleCounter.GetCounter()); last = health.CurrentHealth; }

        Answer(MatchItemEventTypes.OnCorrectItem); // beetles at 0: heals
        f.Run(0.02f);
        Note();
        for (var i = 0; i < 12; i++)
        {
            // No frame is stepped before Note, so the heal at the tenth coin has to happen within
            // the Trigger call itself.
            EventBus.Trigger(new CoinEvent(CoinEventTypes.Collected));
            Note();
        }
        Answer(MatchItemEventTypes.OnCorrectItem); // beetles at 12: does not
        f.Run(0.02f);
        Note();
        Assert.Equal(new[] { 0, 10 }, healed);
        Assert.Equal(60, health.CurrentHealth);
    }

    /// <summary>
    /// Places the coin 6 units right of the view's middle. The offsets of 0.5 are fractions of the
    /// view and make that middle the coin's destination. The camera needs its tag to be found as
    /// the main one.
    /// </summary>
    private static (AnimatedCoin coin, Borvi.Engine.Physics.BoxCollider2D player) FlyingCoinLevel(ActorFixture f, GameObject? effect = null)
    {
        var camera = f.Add(new Camera { orthographicSize = 5 }, "Main Camera", new Vector3(0, 0, -10));
        camera.GameObject.Tag = Camera.MainCameraTag;
        var coin = f.Add(new AnimatedCoin { pickEffect = effect, x_offset = 0.5f, y_offset = 0.5f }, "Beetle", new Vector3(6, 0, 0));
        return (coin, Body());
    }

    [Fact]
    public void ATouchedCoinFliesToItsCornerAtItsSpeedAndCountsOnArrivalWithItsEffectMadeOnce()
    {
        using var f = new ActorFixture();
        var effect = new GameObject("Sparkle");
        effect.SetActive(false);
        var (coin, player) = FlyingCoinLevel(f, effect);
        var collected = 0;
        var points = 0;
        EventBus.AddListener<CoinEvent>(e => collected += e.EventType == CoinEventTypes.Collected ? 1 : 0);
        EventBus.AddListener<PointsEvent>(e => points += e.Points);

        var start = f.Now;
        coin.OnTriggerEnter(player);
        // A second touch during the flight must change nothing: one coin, 10 points and one copy
        // of the effect are expected below.
        coin.OnTriggerEnter(player);
        while (!coin._transformCompleted && f.Now < start + 5f) f.Engine.StepFrames(1);

        // 6 units to the view's middle, arriving within half a unit, at 3 units a second: about 1.8 s.
        Assert.InRange(f.Now - start, 1.55f, 2.05f);
        Assert.Equal((1, 10, false), (collected, points, coin.GameObject.ActiveSelf));
        // Matching on the start of the name also finds the copy if its name has something added.
        Assert.Equal(2, f.Engine.Scenes.ActiveScene.AllObjects().Count(o => o.Name.StartsWith("Sparkle", StringComparison.Ordinal))); // the template and one copy
    }

    [Fact]
    public void ACoinTouchedBySomethingElseStaysWhereItIs()
    {
        using var f = new ActorFixture();
        var (coin, _) = FlyingCoinLevel(f);
        coin.OnTriggerEnter(Body("Walker", player: false));
        f.Run(1f);
        // After a full second the coin has neither begun its flight nor moved from x 6.
        Assert.Equal((false, 6f), (coin._transformEnabled, coin.Transform.Position.X));
    }

    private static Inventory Bag(ActorFixture f, GameObject owner)
    {
        var bag = owner.Put(new Inventory { inventoryName = "MainInventory", playerID = "Player1" });
        // One frame lets the inventory start before items are put in.
        f.Engine.StepFrames(1);
        return bag;
    }

    [Fact]
    public void AKittenUsedFromTheInventoryStaysThere()
    {
        using var f = new ActorFixture();
        var bag = Bag(f, Body().GameObject);
        bag.AddItem(new KittenItem { itemID = "kitten", usable = true }, 1);
        Assert.True(bag.UseItem("kitten"));
        // UseItem reports success, yet the quantity stays 1: using a kitten does not consume it.
        Assert.Equal(1, bag.GetQuantity("kitten"));
        // This item was never put in an inventory, so using it has to report false.
        var ownerless = new KittenItem { itemID = "stray" };
        Assert.False(ownerless.Use("Player1"));
    }

    /// <summary>
    /// At 100 the apple is kept and health stays; at 60 it is used on pickup, giving 60 + 20 = 80
    /// and leaving none in the bag.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 100)]
    [InlineData(60, 0, 80)]
    public void AHealthBonusPickedBelowFullHealthIsUsedAtOnceAndAtFullHealthWaits(int healthBefore, int kept, int healthAfter)
    {
        using var f = new ActorFixture();
        var player = Body();
        var bag = Bag(f, player.GameObject);
        player.GetComponent<Health>()!.SetHealth(healthBefore);
        var picker = f.Add(new ItemPicker { item = new HealthBonusItem { itemID = "apple", HealthBonus = 20, usable = true } }, "Apple");
        picker.PickItem(player.GameObject);
        Assert.Equal((kept, healthAfter), (bag.GetQuantity("apple"), player.GetComponent<Health>()!.CurrentHealth));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AUniqueItemLiesInTheLevelOnlyUntilTheLoadedInventoryHoldsIt(bool owned, bool shown)
    {
        using var f = new ActorFixture();
        var bag = Bag(f, Body().GameObject);
        // Owned as "Cat" while the picker holds "cat", so the match has to ignore case for the
        // item to stay hidden.
        if (owned) bag.AddItem(new MonsterItem { itemID = "Cat" }, 1);
        var picker = f.Add(new UniqueItemPicker { item = new MonsterItem { itemID = "cat" } }, "Cat");
        // Hidden in both cases until the inventory reports that it has loaded, as only then is it
        // known whether the item is owned.
        Assert.False(picker.GameObject.ActiveSelf);
        InventoryEvent.Trigger(InventoryEventType.InventoryLoaded, bag);
        Assert.Equal(shown, picker.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheStoreFindsACreatureByItsKeyWhateverTheCaseAndNothingForAnUnknownKey()
    {
        using var f = new ActorFixture();
        var cat = new MonsterDefinition { Key = "cat", Item = new MonsterItem { itemID = "cat" } };
        var store = f.Add(new MonstersStore { storage = { monsters = { new MonsterDefinition { Key = "dog" }, cat } } }, "Anything");
        // The object was added as "Anything"; the store gives it this name when it starts.
        Assert.Equal("MonstersStore", store.GameObject.Name);
        Assert.Same(cat, MonstersStore.Instance!.GetMonster("CAT"));
        Assert.Null(store.GetMonster("lion"));
        Assert.Null(((MonstersStorage)store).GetMonster(null));
        Assert.True(InventoryItem.Definitions.ContainsKey("cat")); // a saved inventory reads it back
    }

    [Fact]
    public void TheInventoryIsSavedAtEveryChangeOfItsContent()
    {
        using var f = new ActorFixture();
        var owner = Body();
        var bag = Bag(f, owner.GameObject);
        var autosave = owner.GameObject.AddComponent<InventoryAutosave>();
        // Registered so that loading can turn the saved id "fish" back into an item.
        InventoryItem.Register(new MonsterItem { itemID = "fish" });
        bag.AddItem(new MonsterItem { itemID = "fish" }, 1);
        // With autosave off, emptying the bag is not written. Loading then brings back the last
        // saved state, and finding 1 fish proves that adding it had been saved.
        autosave.Enabled = false;
        bag.EmptyInventory();
        bag.LoadSavedInventory();
        Assert.Equal(1, bag.GetQuantity("fish"));
    }
}
