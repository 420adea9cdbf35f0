/*
 * Checks how inventories stack and store items, and how achievements unlock and are remembered.
 * Each test has an engine over a data folder of its own, where inventories are saved per player
 * profile. Items are saved by id and amount, so an item must be registered as a definition before
 * a load can bring it back. Loading is tested by emptying the inventory first, so what it then
 * holds came from disk.
 */
using Borvi.Engine.Core;
using Borvi.Kit.Achievements;
using Borvi.Kit.Events;
using Borvi.Kit.Items;

namespace Borvi.Kit.Tests;

public sealed class InventoryTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "borvi-kit-inv-" + Guid.NewGuid().ToString("N"));
    private readonly GameEngine _engine;

    public InventoryTests() => _engine = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = _data });

    public void Dispose()
    {
        // The engine goes first, so that it no longer uses the folder when it is deleted. The
        // folder is only looked for, as a test may not have created it.
        _engine.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void ItemsStackUpToTheirLimitAndAnOverfullAddAddsNothing()
    {
        var inventory = new GameObject("Player").AddComponent<Inventory>();
        inventory.numberOfSlots = 2;
        var gem = new InventoryItem { itemID = "gem", maximumStack = 5 };

        // Seven gems with a stack limit of 5 fill one slot with 5 and put 2 in the next.
        Assert.True(inventory.AddItem(gem, 7));
        Assert.Equal(new[] { 5, 2 }, inventory.Content.Select(i => i.quantity));
        // Two slots hold 10 at most and 7 are taken, so only 3 more would fit. Four are refused as
        // a whole, and the amount stays 7.
        Assert.False(inventory.AddItem(gem, 4));
        // Item ids are compared without regard to case.
        Assert.Equal(7, inventory.GetQuantity("GEM"));
        // Takes 2 from the slot at index 1, which empties it and removes it from the content.
        Assert.True(inventory.RemoveItem(1, 2));
        Assert.Single(inventory.Content);
    }

    [Fact]
    public void ASavedInventoryComesBackAndUnknownOrDamagedSavesLoseNothingHeld()
    {
        InventoryItem.Register(new InventoryItem { itemID = "key-kit-test", maximumStack = 3 });
        var inventory = new GameObject("Player").AddComponent<Inventory>();
        inventory.AddItem(InventoryItem.Definitions["key-kit-test"], 2);
        inventory.SaveInventory();
        inventory.EmptyInventory();
        var loaded = 0;
        // Counts finished loads. The final 2 shows that the event is raised for the damaged file
        // as well as for the good one.
        EventBus.AddListener<InventoryEvent>(e => loaded += e.EventType == InventoryEventType.InventoryLoaded ? 1 : 0);

        inventory.LoadSavedInventory();
        Assert.Equal(2, inventory.GetQuantity("key-kit-test"));
        Assert.Same(inventory, inventory.Content[0].TargetInventory);

        // The inventory is not emptied this time: a load that cannot read its file must leave the
        // two keys already held.
        File.WriteAllText(Directory.GetFiles(_engine.Saves.Folder, "inventory_*.json").Single(), "{ not json");
        inventory.LoadSavedInventory();
        Assert.Equal(2, inventory.GetQuantity("key-kit-test"));
        Assert.Equal(2, loaded);
    }

    [Fact]
    public void EachChildsProfileKeepsItsOwnInventoryAndOnlyTheFirstTakesOverAnOlderSharedOne()
    {
        InventoryItem.Register(new InventoryItem { itemID = "shell-kit-test" });
        InventoryItem.Register(new InventoryItem { itemID = "leaf-kit-test" });
        var profiles = _engine.Profiles;
        var first = profiles.Current;
        var second = profiles.Create();
        // What an earlier release left at the data folder's root, shared by every child.
        var shared = Path.Combine(_data, "inventory_MainInventory_Player1.json");
        File.WriteAllText(shared, """[{"itemID":"shell-kit-test","quantity":1}]""");
        var inventory = new GameObject("Player").AddComponent<Inventory>();
        // Switches to the profile, empties the inventory and loads again, so the amount is what is
        // stored for that profile. The profile stays selected afterwards, and later saves go to
        // it.
        int Held(string profile, string item)
        {
            profiles.Select(profile);
            inventory.EmptyInventory();
            inventory.LoadSavedInventory();
            return inventory.GetQuantity(item);
        }

        // The second profile is asked first on purpose: it must neither get the shared item nor
        // use up the file before the first profile loads.
        Assert.Equal(0, Held(second, "shell-kit-test"));
        Assert.True(File.Exists(shared), "left for the first profile");
        Assert.Equal(1, Held(first, "shell-kit-test"));
        Assert.False(File.Exists(shared), "taken over once");
        // The first profile is still selected from the call above, so the leaf is saved to it
        // alone.
        inventory.AddItem(InventoryItem.Definitions["leaf-kit-test"], 1);
        inventory.SaveInventory();

        Assert.Equal((0, 0), (Held(second, "shell-kit-test"), Held(second, "leaf-kit-test")));
        Assert.Equal((1, 1), (Held(first, "shell-kit-test"), Held(first, "leaf-kit-test")));
        // Looks at the top of the data folder only: the profiles' own inventories are stored
        // elsewhere.
        Assert.Empty(Directory.GetFiles(_data, "inventory_*"));
    }

    [Fact]
    public void AProgressAchievementUnlocksOnceAtItsTargetAndIsRemembered()
    {
        var unlocked = new List<string>();
        EventBus.AddListener<AchievementUnlockedEvent>(e => unlocked.Add(e.Achievement.achievementID));
        var list = new[] { new Achievement { achievementID = "Coins", achievementType = AchievementTypes.Progress, progressTarget = 3 } };
        AchievementManager.LoadAchievementList(list);
        // The target of 3 is reached on the third of five steps. The last two must not announce
        // the achievement again.
        for (var i = 0; i < 5; i++) AchievementManager.AddProgress("Coins", 1);
        Assert.Equal(new[] { "Coins" }, unlocked);

        // Loading the list again sets the achievement back to locked. The saved state then unlocks
        // it, though the test itself has asked for no save, so the progress calls must have stored
        // it.
        AchievementManager.LoadAchievementList(list);
        Assert.False(AchievementManager.Find("Coins")!.unlockedStatus);
        AchievementManager.LoadSavedAchievements();
        Assert.True(AchievementManager.Find("Coins")!.unlockedStatus);
    }
}
