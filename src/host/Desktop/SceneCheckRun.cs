using Borvi.Engine.Core;
using Borvi.Engine.SceneFiles;

namespace Borvi.Desktop;

/// <summary>--check-scenes: every scene file and level map of the content folder checked, the problems listed.</summary>
public static class SceneCheckRun
{
    /// <summary>The problems of every scene of <paramref name="contentDirectory"/>, in scene order.</summary>
    public static IReadOnlyList<SceneProblem> Problems(string contentDirectory)
    {
        var scenes = Borvi.Kit.Levels.LevelScenes.For(contentDirectory);
        var data = Directory.CreateTempSubdirectory("borvi-check-scenes-");
        try
        {
            // An engine of its own, with a throw-away data folder: building scenes must not touch the player's.
            using var engine = new GameEngine(new EngineOptions { Seed = 1, ContentDirectory = contentDirectory, DataDirectory = data.FullName });
            var check = new SceneCheck(engine, scenes, name => scenes.CatalogOf(name)?.FileOf(name));
            check.CodeMessages.UnionWith(BorviGame.GameMessages.Names);
            return check.Run(scenes.SceneNames());
        }
        finally { data.Delete(recursive: true); }
    }

    /// <summary>Writes the problems (or how many scenes were checked) and answers the exit code.</summary>
    public static int Run(string contentDirectory, TextWriter output, TextWriter error)
    {
        var problems = Problems(contentDirectory);
        foreach (var p in problems) error.WriteLine(p);
        var count = Borvi.Kit.Levels.LevelScenes.For(contentDirectory).SceneNames().Count();
        output.WriteLine(problems.Count == 0
            ? $"scene check: {count} scenes, every name resolves"
            : $"scene check: {count} scenes, {problems.Count} problem(s)");
        return problems.Count == 0 ? ExitCodes.Done : ExitCodes.Failure;
    }
}
