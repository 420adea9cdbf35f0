/*
 * Checks that the shipped creature data is complete and that the creature screen tells found
 * creatures from missing ones. The first test loads the real content folder; the second builds
 * three small creatures and a saved inventory in code, then reads the cards the screen has made.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Text;
using Borvi.Engine.UI;
using Borvi.Kit.Items;
using BorviGame.Tests.Flow;

namespace BorviGame.Tests.Actors;

public class CreatureScreenTests
{
    [Fact]
    public void EveryShippedCreatureHasAPictureANameInEachLanguageAndItsNameSpokenInEach()
    {
        // The folder name holds a new Guid, so saved data from an earlier run cannot leak into
        // this one.
        using var engine = new GameEngine(new EngineOptions { ContentDirectory = ChallengeScenePlaythroughTests.ContentDirectory(), DataDirectory = Path.Combine(Path.GetTempPath(), "borvi-creatures-" + Guid.NewGuid().ToString("N")) });
        var storage = MonstersStorage.Load(MonstersStorage.DefaultFile);
        Assert.True(storage.monsters.Count >= 8);
        var terms = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ChallengeScenePlaythroughTests.ContentDirectory(), "localization", "translations.json"))).RootElement.GetProperty("terms");
        Assert.All(storage.monsters, m =>
        {
            var item = m.Item!;
            Assert.Equal((m.Key, 256), (item.itemID, item.icon!.Texture.Width));
            // More than 1000 samples rules out a missing or nearly empty recording, not just a
            // null clip.
            Assert.All(new[] { LanguageKey.Hebrew, LanguageKey.English, LanguageKey.Russian }, l => Assert.True(item.SpokenName(l)!.Samples.Length > 1000));
            Assert.All(new[] { "he", "en", "ru" }, code => Assert.NotEmpty(terms.GetProperty(item.itemName).GetProperty(code).GetString()!));
        });
    }

    [Fact]
    public void TheScreenShowsEveryCreatureInReadingOrderAndOnlyTheFoundOnesCanBeTouched()
    {
        using var f = new ActorFixture();
        new GameObject("LocalizationManager").Put(new LocalizationManager { uiLanguage = LanguageKey.Hebrew, contentLanguage = LanguageKey.Hebrew });
        MonsterDefinition Creature(string key) => new() { Key = key, Item = new MonsterItem { itemID = key, itemName = "Creature/" + key, icon = ActorFixture.Picture(key) } };
        new GameObject("Store").Put(new MonstersStore { storage = { monsters = { Creature("cat"), Creature("dog"), Creature("owl") } } });
        var bag = new GameObject("Collected").Put(new Inventory());
        // The item id is "Dog" while the creature key is "dog", so the match has to ignore case.
        bag.AddItem(new MonsterItem { itemID = "Dog" }, 1);
        bag.SaveInventory();
        // The bag is emptied after saving, so the dog can count as found only through the saved
        // inventory.
        bag.EmptyInventory();
        var screen = f.Add(new CreatureCollection { columns = 3 }, "Cards");

        Assert.Equal(new[] { ("cat", false), ("dog", true), ("owl", false) }, screen.Cards.Select(c => (c.Creature.Key, c.Collected)));
        // Three columns put the three cards in one row, so their x values alone show the reading
        // direction.
        var x = screen.Cards.Select(c => c.Card.GetComponent<UiRect>()!.anchoredPosition.X).ToList();
        Assert.True(x[0] > x[1] && x[1] > x[2], "right to left in Hebrew");
        Assert.Equal(new[] { false, true, false }, screen.Cards.Select(c => c.Card.GetComponent<UiButton>() is not null));
        Assert.Equal("?", screen.Cards[0].Card.Transform.Find("Name")!.GameObject.GetComponent<UiLabel>()!.text);
    }
}
