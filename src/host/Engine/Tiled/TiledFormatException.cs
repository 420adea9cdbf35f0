namespace Borvi.Engine.Tiled;

/// <summary>A Tiled file (map, tileset or template) that cannot be read, with where in it the fault is.</summary>
public sealed class TiledFormatException : Exception
{
    public TiledFormatException(string file, string? where, string problem, Exception? inner = null)
        : base($"{file}{(where is null ? "" : ", " + where)}: {problem}", inner)
    {
        File = file;
        Where = where;
        Problem = problem;
    }

    public string File { get; }
    /// <summary>The layer, object, tile or property the fault is in, when it is in one.</summary>
    public string? Where { get; }
    public string Problem { get; }
}
