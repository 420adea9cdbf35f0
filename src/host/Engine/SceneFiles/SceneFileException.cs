using Borvi.Engine.Scenes;

namespace Borvi.Engine.SceneFiles;

/// <summary>A scene file that cannot be loaded, with where in it the fault is.</summary>
public sealed class SceneFileException : SceneLoadException, ISceneFault
{
    public SceneFileException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Describe(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    /// <summary>The object, as a path of names from its scene root (or template root).</summary>
    public string? ObjectPath { get; }
    /// <summary>The component field or object key, when the fault is in one.</summary>
    public string? Field { get; }
    public string Problem { get; }
    string? ISceneFault.Where => ObjectPath;

    private static string Describe(string file, string? objectPath, string? field, string problem)
    {
        var where = file;
        if (objectPath is not null) where += $", object '{objectPath}'";
        if (field is not null) where += $", field '{field}'";
        return $"{where}: {problem}";
    }
}
