/*
 * Loads scene files through a real engine and checks the objects, field values, references and
 * templates that come out, how scenes replace or join one another, and what a broken file or a bad
 * name reports. A test writes its JSON with Write, creates an engine on the same folder with
 * NewEngine, asks for a scene and then steps frames, because LoadScene finishes its work in a
 * later frame. The Walker, Gear and Mood types supply the fields that the files set.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Engine.SceneFiles;
using Borvi.Engine.Scenes;

namespace Borvi.Engine.Tests.SceneFiles;

/// <summary>
/// Nested data for Walker.settings. The defaults differ from the values in the Rich scene, so a
/// field that was not read shows up in the test.
/// </summary>
public sealed class Settings
{
    public float jump = 1f;
    public string label = "";
}

/// <summary>
/// Lives through scene changes. When a later load brings a second one, the duplicate removes itself
/// and Instance stays with the first.
/// </summary>
public sealed class Keeper : PersistentSingleton<Keeper>
{
    public string from = "";
}

public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// The random part gives each test case its own folder, so cases running at the same time do
    /// not share files.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "borvi-scenes-" + Guid.NewGuid().ToString("N"));

    public SceneFileTests() => Directory.CreateDirectory(Path.Combine(_content, "scenes"));

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_content, "scenes", name + ".json"), json);

    /// <summary>
    /// The caller owns the engine. The tests hold it in a using variable, so it is gone before
    /// Dispose deletes the folder it reads from.
    /// </summary>
    private GameEngine NewEngine() => new(new EngineOptions { Seed = 1, ContentDirectory = _content });

    /// <summary>
    /// References come in several forms here: an object by name (Ground), a child by path
    /// (Hero/Hand), and a component by id with a leading # (#groundWalker). A field of a component
    /// type may also point at an object and gets that object's component, as "look" does. Inside
    /// the Coin template, Shine means the child of the same copy.
    /// </summary>
    private const string Rich = """
    {
      // comments and trailing commas are allowed
      "templates": {
        "Coin": { "name": "Coin", "components": [ { "type": "Walker", "fields": { "speed": 7, "hand": { "ref": "Shine" } } } ],
                  "children": [ { "name": "Shine" } ] },
      },
      "objects": [
        { "name": "Hero", "tag": "Player", "layer": 3, "id": "hero",
          "transform": { "position": [1, 2], "rotation": 90, "scale": 2 },
          "components": [
            { "type": "Walker", "id": "heroWalker", "fields": {
                "speed": 2.5, "mood": "Happy", "tint": "#FF000080", "home": [1, 2, 3], "steps": [1, 2, 3],
                "buddy": { "ref": "Ground" }, "hand": { "ref": "Hero/Hand" }, "leader": { "ref": "#groundWalker" },
                "look": { "ref": "Hero/Hand" }, "spawn": { "template": "Coin" },
                "settings": { "jump": 4, "label": "hi" }, "gear": { "$type": "Boots", "weight": 2, "size": 31 }, "_secret": 11 } }
          ],
          "children": [ { "name": "Hand", "active": false, "components": [ { "type": "SpriteRenderer", "enabled": false } ] } ] },
        { "name": "Ground", "components": [ { "type": "Walker", "id": "groundWalker" } ] },
        { "name": "Gold", "template": "Coin", "transform": { "position": [5, 0, 0] }, "set": { "Walker": { "speed": 9 } } },
      ],
    }
    """;

    [Fact]
    public void SceneFileBuildsObjectsFieldsReferencesAndTemplatesInALaterFrame()
    {
        Write("Rich", Rich);
        using var engine = NewEngine();
        var op = engine.Scenes.LoadScene("Rich");
        // LoadScene only takes the request; no object exists until the next frame has run.
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("Hero"));
        engine.StepFrames(1);
        Assert.True(op.IsDone, op.Error);

        var hero = GameObject.Find("Hero")!;
        var w = hero.GetComponent<Walker>()!;
        Assert.Equal(("Player", 3), (hero.Tag, hero.Layer));
        // Two numbers are enough for a position, and z is then 0.
        Assert.Equal(new Vector3(1, 2, 0), hero.Transform.LocalPosition);
        // A single number scales x and y and leaves z at 1.
        Assert.Equal(new Vector3(2, 2, 1), hero.Transform.LocalScale);
        Assert.Equal(90f, hero.Transform.LocalRotation);
        // Secret is 11 from the file instead of its initial 3, since the private field is
        // authored. RunState keeps its initial 9.
        Assert.Equal((2.5f, Mood.Happy, 11, 9), (w.speed, w.mood, w.Secret, w.RunState));
        // The last two hex digits are alpha: 80 is 128, so 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), w.tint);
        Assert.Equal(new Vector3(1, 2, 3), w.home);
        Assert.Equal(new[] { 1, 2, 3 }, w.steps);
        Assert.Same(GameObject.Find("Ground"), w.buddy);
        Assert.Equal("Hand", w.hand!.GameObject.Name);
        // References must resolve to inactive objects and disabled components too, as Hand and its
        // renderer are here.
        Assert.False(w.hand.GameObject.ActiveSelf);
        Assert.Same(w.hand.GameObject.GetComponent<SpriteRenderer>(), w.look);
        Assert.False(w.look!.Enabled);
        Assert.Same(GameObject.Find("Ground")!.GetComponent<Walker>(), w.leader);
        Assert.Equal((4f, "hi"), (w.settings.jump, w.settings.label));
        Assert.Equal((2f, 31), (w.gear!.weight, Assert.IsType<Boots>(w.gear).size)); // a kind of the field's type, by name
        Assert.True(w.CreatedBeforeActivation);

        // The template is not in the scene; an instance of it is, with its own references and the override.
        Assert.Null(w.spawn!.Scene);
        var gold = GameObject.Find("Gold")!;
        var goldWalker = gold.GetComponent<Walker>()!;
        // The "set" entry replaces the template's 7 for this instance.
        Assert.Equal(9f, goldWalker.speed);
        Assert.Same(gold.Transform.Find("Shine"), goldWalker.hand);
        var copy = GameObject.Instantiate(w.spawn);
        // Still 7, so the override on Gold did not reach the template itself.
        Assert.Equal(7f, copy.GetComponent<Walker>()!.speed);
        // The reference is moved to the copy's own child; pointing at the template's Shine would
        // tie the copies together.
        Assert.Same(copy.Transform.Find("Shine"), copy.GetComponent<Walker>()!.hand);
    }

    [Fact]
    public void AdditiveLoadAndUnloadKeepThePersistentSingletonAndItsDuplicateRemovesItself()
    {
        Write("Menu", """{ "objects": [ { "name": "Keeper", "components": [ { "type": "Keeper", "fields": { "from": "menu" } } ] }, { "name": "MenuThing" } ] }""");
        Write("Extra", """{ "objects": [ { "name": "ExtraThing" } ] }""");
        using var engine = NewEngine();
        engine.Scenes.LoadScene("Menu");
        engine.StepFrames(1);
        var first = Keeper.Instance!;
        Assert.Equal("menu", first.from);

        engine.Scenes.LoadScene("Extra", SceneLoadMode.Additive);
        engine.StepFrames(1);
        Assert.NotNull(GameObject.Find("MenuThing"));
        Assert.NotNull(GameObject.Find("ExtraThing"));
        Assert.Equal(new[] { "Menu", "Extra" }, engine.Scenes.LoadedScenes.Select(s => s.Name));

        // The result says whether a scene of that name was loaded; the objects are looked for
        // after the next frame.
        Assert.True(engine.Scenes.UnloadScene("Menu"));
        engine.StepFrames(1);
        Assert.Null(GameObject.Find("MenuThing"));
        Assert.NotNull(GameObject.Find("ExtraThing"));
        // The Keeper came from Menu, yet it outlives the unloading of that scene.
        Assert.Same(first, Keeper.Instance);

        engine.Scenes.LoadScene("Menu"); // single: replaces Extra, brings a second Keeper
        // One frame for the load, as above, and one more before the duplicate Keeper is counted.
        engine.StepFrames(2);
        Assert.Equal(new[] { "Menu" }, engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Same(first, Keeper.Instance);
        // Inactive objects are included, so a duplicate that was merely switched off would be
        // found as well.
        Assert.Single(GameObject.FindComponents<Keeper>(includeInactive: true));
        Assert.False(engine.Scenes.UnloadScene("Extra"));
    }

    /// <summary>
    /// Each case gives the JSON, the object's path, the field and a part of the message. The last
    /// case lacks a closing brace, so parsing stops before any object or field is known and both
    /// are null.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Wlaker" } ] } ] }""", "'A'", "components[0].type", "unknown component type 'Wlaker'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Walker", "fields": { "sped": 1 } } ] } ] }""", "'A'", "Walker.sped", "did you mean 'speed'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Walker", "fields": { "speed": "fast" } } ] } ] }""", "'A'", "Walker.speed", "expected a number, found the text \"fast\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Walker", "fields": { "mood": "Angry" } } ] } ] }""", "'A'", "Walker.mood", "'Angry' is not a Mood")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Walker", "fields": { "buddy": { "ref": "Nowhere" } } } ] } ] } ] }""", "'A/B'", "Walker.buddy", "dangling reference 'Nowhere'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Walker", "fields": { "look": { "ref": "A" } } } ] } ] }""", "'A'", "Walker.look", "it has no SpriteRenderer")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Walker", "fields": { "_runState": 1 } } ] } ] }""", "'A'", "Walker._runState", "no authored field")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Walker", "fields": { "steps": [1, 2.5] } } ] } ] }""", "'A'", "Walker.steps[1]", "expected a whole number")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Walker", "fields": { "gear": { "$type": "Bots" } } } ] } ] }""", "'A'", "Walker.gear.$type", "no kind of Gear is named 'Bots' (did you mean 'Boots'?)")]
    [InlineData("""{ "objects": [ { "name": "A", "actve": false } ] }""", "'A'", "actve", "unknown key in object")]
    [InlineData("""{ "objects": [ { "name": "A", "template": "Missing" } ] }""", "'A'", "template", "no template named 'Missing'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Walker", "fields": { "speed": 1 } ] } ] }""", null, null, "not valid JSON (line 1")]
    public void BrokenSceneFileFailsNamingTheFileObjectAndField(string json, string? objectPart, string? field, string problem)
    {
        Write("Broken", json);
        using var engine = NewEngine();
        // Stands in the open scene so that the test can see whether a failed load disturbs it.
        var before = new GameObject("Survivor");
        var op = engine.Scenes.LoadScene("Broken");
        engine.StepFrames(1);

        // A failed load still counts as done, so code that waits on the operation must look at
        // Error as well as IsDone.
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Contains("Broken.json", op.Error);
        if (objectPart is not null) Assert.Contains("object " + objectPart, op.Error);
        if (field is not null) Assert.Contains($"field '{field}'", op.Error);
        Assert.Contains(problem, op.Error);
        Assert.Contains(engine.Log.Recent, l => l.Message.Contains(problem));
        // The open scene is left as it was and nothing of the broken one remains.
        Assert.Same(before, GameObject.Find("Survivor"));
        Assert.Null(GameObject.Find("A"));
        // The immediate load throws instead of filling in Error, and the exception carries the
        // field by itself, null for invalid JSON.
        var ex = Assert.Throws<SceneFileException>(() => engine.Scenes.LoadSceneNow("Broken"));
        Assert.Equal(field, ex.Field);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    public void SceneNamesThatAreMissingOrReachOutsideTheFolderDoNotLoad(string name)
    {
        using var engine = NewEngine();
        var op = engine.Scenes.LoadScene(name);
        engine.StepFrames(1);
        // A path that leaves the scenes folder gets the same answer as a missing file, and it
        // arrives in Error, not as an exception.
        Assert.Contains("No scene named", op.Error);
    }
}
