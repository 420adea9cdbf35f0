/*
 * Checks that the state behind static calls (event bus, response cache, physics layers, item
 * definitions, request host) belongs to the engine last made current. The constructor builds two
 * engines with the same seed and separate temporary data folders. The test fills engine A,
 * switches to B and finds none of it, then switches back and finds it all again. Each block has to
 * open with MakeCurrent, because most of the calls under test take no engine argument.
 */
using System.Text.Json.Nodes;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Events;
using Borvi.Kit.Items;
using REST;

namespace BorviGame.Tests;

/// <summary>Two engines in one test: what one running game holds is never seen by the other.</summary>
public sealed class EnginesSideBySideTests : IDisposable
{
    private readonly string _folderA = Directory.CreateTempSubdirectory("borvi-engine-a-").FullName;
    private readonly string _folderB = Directory.CreateTempSubdirectory("borvi-engine-b-").FullName;
    private readonly GameEngine _a;
    private readonly GameEngine _b;

    public EnginesSideBySideTests()
    {
        _a = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = _folderA });
        _b = new GameEngine(new EngineOptions { Seed = 1, DataDirectory = _folderB });
    }

    public void Dispose()
    {
        // The engines go before the folders, because each folder is the data directory of an
        // engine that may still be using it.
        _a.Dispose();
        _b.Dispose();
        Directory.Delete(_folderA, recursive: true);
        Directory.Delete(_folderB, recursive: true);
    }

    [Fact]
    public void BusCacheSettingsLayersAndItemKindsStayWithTheirEngine()
    {
        const string Address = "https://a.example/levels";
        var heard = 0;
        var settingsA = ClientSettings.FromServerUrl("https://a.example", "token-a");
        var settingsB = ClientSettings.FromServerUrl("https://b.example", "token-b");

        _a.MakeCurrent();
        ClientSettings.Use(_a, settingsA);
        EventBus.AddListener<PointsEvent>(_ => heard++);
        // The record expires an hour ahead, so the null found under B cannot come from expiry.
        Rest.ResponseCache.Add(new CacheRecord(Address, JsonNode.Parse("[1]"), DateTime.UtcNow.AddHours(1)));
        PhysicsLayers.Define(20, "Water");
        InventoryItem.Register(new InventoryItem { itemID = "lantern" });

        _b.MakeCurrent();
        ClientSettings.Use(_b, settingsB);
        PointsEvent.Trigger(PointsMethod.Add, 1);
        Assert.Equal(0, heard);
        Assert.Equal(0, EventBus.ListenerCount<PointsEvent>());
        Assert.Null(Rest.ResponseCache.CacheLookup(Address));
        Assert.Equal(-1, PhysicsLayers.NameToLayer("Water"));
        // Reusing number 20 under another name makes the later read of "Water" in A fail if both
        // engines shared one table.
        PhysicsLayers.Define(20, "Lava");
        Assert.False(InventoryItem.Definitions.ContainsKey("lantern"));
        Assert.Equal("b.example", RequestsProvider.HostAddress);

        _a.MakeCurrent();
        PointsEvent.Trigger(PointsMethod.Add, 1);
        Assert.Equal(1, heard);
        Assert.NotNull(Rest.ResponseCache.CacheLookup(Address));
        Assert.Equal("Water", PhysicsLayers.LayerToName(20));
        Assert.True(InventoryItem.Definitions.ContainsKey("lantern"));
        // For takes the engine, so both settings can be read while A is current; HostAddress takes
        // none and follows the current engine.
        Assert.Same(settingsA, ClientSettings.For(_a));
        Assert.Same(settingsB, ClientSettings.For(_b));
        Assert.Equal("a.example", RequestsProvider.HostAddress);
    }
}
