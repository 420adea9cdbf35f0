using Borvi.Engine.Scenes;

namespace Borvi.Kit.Levels;

/// <summary>A level map that cannot be built, naming the file, the layer, the object and the field at fault.</summary>
public sealed class LevelMapException : SceneLoadException, ISceneFault
{
    public LevelMapException(string file, string? where, string? field, string problem, Exception? inner = null)
        : base($"{file}{(where is null ? "" : ", " + where)}{(field is null ? "" : $", field '{field}'")}: {problem}", inner)
    {
        File = file;
        Where = where;
        Field = field;
        Problem = problem;
    }

    public string File { get; }
    /// <summary>"layer 'Objects', object 12 'Coin'", "map properties", or the tile layer.</summary>
    public string? Where { get; }
    public string? Field { get; }
    public string Problem { get; }
}
