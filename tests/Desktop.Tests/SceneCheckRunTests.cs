/*
 * Runs the --check-scenes command, which looks up the names used in scene files and level maps,
 * and checks its report and exit code. One test covers the shipped content, the other a temporary
 * folder with two broken files.
 */
namespace Borvi.Desktop.Tests;

public sealed class SceneCheckRunTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("borvi-check-scenes-").FullName;

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private static (int code, string output, string error) Run(string content)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = DesktopApp.Run(["--check-scenes"], output, error, content);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void EveryNameInTheGamesScenesAndLevelMapsResolves()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        // The expected total is counted from the files on disk, so adding a scene or a level map
        // needs no change here.
        var scenes = Directory.EnumerateFiles(Path.Combine(content, "scenes"), "*.json", SearchOption.AllDirectories).Count()
            + Directory.EnumerateFiles(Path.Combine(content, "levels"), "*.tmj", SearchOption.AllDirectories).Count();

        var (code, output, error) = Run(content);

        Assert.True(code == 0, error);
        Assert.Equal($"scene check: {scenes} scenes, every name resolves", output.Trim());
    }

    [Fact]
    public void AMisspeltOperationAndABrokenLevelMapAreListedAndFailTheCheck()
    {
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        Directory.CreateDirectory(Path.Combine(_content, "levels"));
        // The component type is valid and only the operation "SlideInn" is misspelt, so this file
        // gives exactly one problem.
        File.WriteAllText(Path.Combine(_content, "scenes", "box.json"), """
            { "objects": [ { "name": "Box", "components": [ { "type": "SlideLetterBox" },
                { "type": "SceneLogic", "fields": { "bindings": [ { "on": "start", "actions": [ { "call": "SlideLetterBox.SlideInn" } ] } ] } } ] } ] }
            """);
        File.WriteAllText(Path.Combine(_content, "levels", "field.tmj"), "{ not a map");

        var (code, output, error) = Run(_content);

        Assert.Equal(ExitCodes.Failure, code);
        // The map that cannot be parsed still counts as a scene, which makes 2 scenes and 2
        // problems.
        Assert.Equal("scene check: 2 scenes, 2 problem(s)", output.Trim());
        var lines = error.Trim().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith($"{Path.Combine(_content, "scenes", "box.json")}, object 'Box', SceneLogic.bindings[0].actions[0].call 'SlideLetterBox.SlideInn': "
            + "no component of 'Box' has an operation SlideInn (did you mean 'SlideIn'?)", lines[0]);
        // The scene's problem is expected before the level map's. Only the path is compared here,
        // which leaves the wording of the parse error open.
        Assert.StartsWith(Path.Combine(_content, "levels", "field.tmj"), lines[1]);
    }
}
