/*
 * Checks how a LayerMask field is read from scene JSON, given as a list of layer names or as a
 * plain number. Each test populates an empty scene from an inline document and then inspects the
 * field or the error.
 */
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Engine.SceneFiles;

namespace Borvi.Engine.Tests.Physics;

public sealed class MaskHolder : Component
{
    public LayerMask mask;
}

public class LayerMaskSceneTests
{
    /// <summary>
    /// A number is taken as the mask's bits, not as a layer: 10 sets bits 1 and 3, whereas layer 10
    /// would give 1024. An empty list gives a mask with no layers.
    /// </summary>
    [Theory]
    [InlineData("[\"Player\", \"Enemies\"]", (1 << PhysicsLayers.Player) | (1 << PhysicsLayers.Enemies))]
    [InlineData("[]", 0)]
    [InlineData("10", 10)]
    public void SceneFilesSetLayerMasksByNameOrNumber(string json, int expected)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var scene = engine.Scenes.CreateScene("masks");
        // The doubled dollar sign lets the JSON keep its single braces, while {{json}} is filled
        // in.
        new SceneFileSource(Path.GetTempPath()).Populate(scene,
            $$"""{ "objects": [ { "name": "Holder", "components": [ { "type": "MaskHolder", "fields": { "mask": {{json}} } } ] } ] }""", "masks.json");
        Assert.Equal(expected, scene.RootObjects[0].GetComponent<MaskHolder>()!.mask.Value);
    }

    [Fact]
    public void AnUnknownLayerNameIsAnErrorNamingTheField()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var scene = engine.Scenes.CreateScene("masks");
        var error = Assert.Throws<SceneFileException>(() => new SceneFileSource(Path.GetTempPath()).Populate(scene,
            """{ "objects": [ { "name": "Holder", "components": [ { "type": "MaskHolder", "fields": { "mask": ["Playr"] } } ] } ] }""", "masks.json"));
        Assert.Contains("MaskHolder.mask", error.Message);
        Assert.Contains("Playr", error.Message);
    }
}
