namespace Borvi.Engine.Scenes;

/// <summary>A source of scenes kept as files in one folder, which can list them and say which file holds each.</summary>
public interface ISceneCatalog : ISceneSource
{
    /// <summary>The folder the scene files are in.</summary>
    string Folder { get; }
    /// <summary>The file of a scene name (whether or not it exists), or none for a name that cannot be a scene.</summary>
    string? FileOf(string sceneName);
    IEnumerable<string> SceneNames();
}
