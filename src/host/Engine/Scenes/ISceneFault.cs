namespace Borvi.Engine.Scenes;

/// <summary>Where in a scene's data a fault is: the file, the object (a path or a description), the field.</summary>
public interface ISceneFault
{
    string File { get; }
    string? Where { get; }
    string? Field { get; }
    string Problem { get; }
}
