/*
 * Runs SceneCheck over small scene files in a temporary content folder and compares the problems
 * it reports: bindings that do not resolve, animation events that nothing receives, and files that
 * do not load. A test writes its scenes with Write, mostly from JSON built by SceneWith, then
 * passes their names to Check. The constructor writes the folders and the animation controller
 * before it creates the engine on that folder. xUnit makes a new instance for each test case, so
 * no files or engine state carry over.
 */
using Borvi.Engine.Core;
using Borvi.Engine.SceneFiles;

namespace Borvi.Engine.Tests.SceneFiles;

/// <summary>
/// The target of the calls under test. Light needs one whole number and Dim takes nothing, so a
/// binding can go wrong by name, by argument type or by a missing argument.
/// </summary>
public sealed class CheckLamp : Component
{
    public int lit;
    public void Light(int times) => lit += times;
    public void Dim() { }
}

public sealed class SceneCheckTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("borvi-check-").FullName;
    private readonly GameEngine _engine;

    public SceneCheckTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        Directory.CreateDirectory(Path.Combine(_content, "animations"));
        // Of the two events in the clip, Light matches an operation of CheckLamp, while Flicker
        // matches none and needs a binding that waits for it.
        File.WriteAllText(Path.Combine(_content, "animations", "glow.json"),
            """{ "clips": [ { "name": "glow", "events": [ { "time": 0, "function": "Flicker" }, { "time": 0.1, "function": "Light", "int": 2 } ] } ], "states": [ { "name": "Glow", "clip": "glow" } ] }""");
        _engine = new GameEngine(new EngineOptions { Seed = 1, ContentDirectory = _content });
    }

    public void Dispose()
    {
        // The engine was given this folder as its content directory, so it is disposed before the
        // folder is deleted.
        _engine.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_content, "scenes", name + ".json"), json);

    /// <summary>A lamp, a glowing lamp whose animation calls its operations, and one scene logic with the given bindings.</summary>
    private static string SceneWith(string bindings, string lampAnimation = "") => $$"""
        { "objects": [
            { "name": "Lamp", "components": [ { "type": "CheckLamp" } {{lampAnimation}} ] },
            { "name": "Logic", "components": [ { "type": "SceneLogic", "fields": { "bindings": [ {{bindings}} ] } } ] } ] }
        """;

    /// <summary>
    /// Checks the scenes in the order given. Dusk is declared as a message that game code sends, so
    /// a binding may wait for it although no scene raises it; Noon is not declared and is reported.
    /// </summary>
    private IReadOnlyList<SceneProblem> Check(params string[] scenes)
    {
        var source = new SceneFileSource(_content);
        var check = new SceneCheck(_engine, source, source.FileOf);
        check.CodeMessages.Add("Dusk");
        return check.Run(scenes);
    }

    [Fact]
    public void ResolvedBindingsGiveNoProblems()
    {
        // Dawn is sent here and awaited in the other scene, so senders must be collected over the
        // scenes checked together, not scene by scene.
        Write("sender", SceneWith("""{ "on": "start", "actions": [ { "message": "Dawn" } ] }"""));
        // An operation may be named with its component (CheckLamp.Light) or without (Dim). Light
        // without args passes under a message trigger, while the same call under "start" is a
        // problem in the cases below.
        Write("good", SceneWith("""
            { "on": "start", "actions": [ { "target": "Lamp", "call": "CheckLamp.Light", "args": ["2"] }, { "target": "Lamp", "call": "Dim" } ] },
            { "on": "message:Dawn", "actions": [ { "target": "Lamp", "call": "Light" }, { "loadScene": "sender", "mode": "additive" } ] },
            { "on": "message:Dusk", "actions": [ { "raise": "Night" } ] },
            { "on": "animation:Flicker", "source": "Lamp", "actions": [ { "audio": "Buzz" } ] }
            """, """, { "type": "Animator", "fields": { "controllerPath": "animations/glow.json" } }"""));

        Assert.Empty(Check("sender", "good"));
    }

    [Theory]
    [InlineData("""{ "on": "start", "actions": [ { "target": "Lamp", "call": "CheckLamp.Ligth", "args": ["2"] } ] }""",
        "SceneLogic.bindings[0].actions[0].call 'CheckLamp.Ligth'", "no component of 'Lamp' has an operation Ligth (did you mean 'Light'?)")]
    [InlineData("""{ "on": "start", "actions": [ { "target": "Lamp", "call": "Light", "args": ["bright"] } ] }""",
        "SceneLogic.bindings[0].actions[0].call 'Light'", "the operation Light of 'Lamp' does not take (\"bright\")")]
    [InlineData("""{ "on": "start", "actions": [ { "target": "Lamp", "call": "Light" } ] }""",
        "SceneLogic.bindings[0].actions[0].call 'Light'", "does not take no arguments")]
    [InlineData("""{ "on": "start", "actions": [ { "target": "Lamp", "call": "Lantern.Light" } ] }""",
        "SceneLogic.bindings[0].actions[0].call 'Lantern.Light'", "'Lamp' has no Lantern")]
    [InlineData("""{ "on": "start", "actions": [ { "target": "Lamp/Bulb", "call": "Dim" } ] }""",
        "SceneLogic.bindings[0].actions[0].target 'Lamp/Bulb'", "no such object in the scene")]
    [InlineData("""{ "on": "clicked", "actions": [ { "raise": "Go" } ] }""",
        "SceneLogic.bindings[0].on 'clicked'", "unknown trigger")]
    [InlineData("""{ "on": "click", "source": "Lamp", "actions": [ { "raise": "Go" } ] }""",
        "SceneLogic.bindings[0].source 'Lamp'", "'Lamp' has no button to click")]
    [InlineData("""{ "on": "animation:Flicker", "source": "Lamp", "actions": [ { "raise": "Go" } ] }""",
        "SceneLogic.bindings[0].source 'Lamp'", "'Lamp' has no animator")]
    [InlineData("""{ "on": "message:Noon", "actions": [ { "raise": "Go" } ] }""",
        "SceneLogic.bindings[0].on 'message:Noon'", "no scene action or game code sends the message 'Noon'")]
    [InlineData("""{ "on": "start", "actions": [ { "loadScene": "Nowhere" } ] }""",
        "SceneLogic.bindings[0].actions[0].loadScene 'Nowhere'", "no such scene")]
    [InlineData("""{ "on": "start", "actions": [ { } ] }""",
        "SceneLogic.bindings[0].actions[0]", "the action does nothing")]
    public void AnUnresolvedBindingIsListedWithFileObjectAndName(string binding, string name, string problem)
    {
        // The lamp gets no animator here, so its animation events add nothing and the one problem
        // found comes from the binding.
        Write("broken", SceneWith(binding));

        var found = Assert.Single(Check("broken"));

        // The object named is Logic, which holds the binding, even when the fault concerns its
        // target Lamp.
        Assert.Equal((Path.Combine(_content, "scenes", "broken.json"), "Logic", name), (found.File, found.Object, found.Name));
        Assert.Contains(problem, found.Problem);
    }

    [Fact]
    public void AnAnimationEventNoComponentReceivesIsListedAndOneWaitedForIsNot()
    {
        // Starts with a comma because SceneWith places it straight after the CheckLamp entry in
        // the components list.
        const string Animated = """, { "type": "Animator", "fields": { "controllerPath": "animations/glow.json" } }""";
        Write("unheard", SceneWith("", Animated));
        Write("awaited", SceneWith("""{ "on": "animation:Flicker", "source": "Lamp", "actions": [ { "raise": "Go" } ] }""", Animated));
        // The misspelt trigger costs two problems: the binding waits for an event the clip does
        // not have, and Flicker is left with no receiver.
        Write("misnamed", SceneWith("""{ "on": "animation:Flikcer", "source": "Lamp", "actions": [ { "raise": "Go" } ] }""", Animated));

        var problems = Check("unheard", "awaited", "misnamed");

        // Problems follow the order of the scene names. Within "misnamed" the binding on Logic
        // comes before the event on Lamp, although Lamp stands first in the file.
        Assert.Collection(problems,
            p => Assert.Equal(("unheard.json", "Lamp", "animation event 'Flicker'"), (Path.GetFileName(p.File), p.Object, p.Name)),
            p => Assert.Equal(("misnamed.json", "Logic", "SceneLogic.bindings[0].on 'animation:Flikcer'"), (Path.GetFileName(p.File), p.Object, p.Name)),
            p => Assert.Equal(("misnamed.json", "Lamp", "animation event 'Flicker'"), (Path.GetFileName(p.File), p.Object, p.Name)));
    }

    [Fact]
    public void AFileThatDoesNotLoadIsListedWithItsFieldAndTheOtherScenesAreStillChecked()
    {
        // The wrong field sits on a child, so the problem must carry the path Lamp/Shade and not
        // just the object's name.
        Write("typo", """{ "objects": [ { "name": "Lamp", "children": [ { "name": "Shade", "components": [ { "type": "CheckLamp", "fields": { "lti": 1 } } ] } ] } ] }""");
        Write("broken", SceneWith("""{ "on": "start", "actions": [ { "target": "Lamp", "call": "Dimm" } ] }"""));

        var problems = Check("typo", "broken");

        Assert.Collection(problems,
            p =>
            {
                Assert.Equal(("typo.json", "Lamp/Shade", "field 'CheckLamp.lti'"), (Path.GetFileName(p.File), p.Object, p.Name));
                Assert.Contains("did you mean 'lit'", p.Problem);
            },
            p => Assert.Equal("SceneLogic.bindings[0].actions[0].call 'Dimm'", p.Name));
        // Checking must leave no objects behind in the engine's loaded scenes.
        Assert.DoesNotContain(_engine.Scenes.LoadedScenes.SelectMany(s => s.RootObjects), o => o.Name == "Lamp");
    }
}
