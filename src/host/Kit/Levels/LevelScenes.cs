using Borvi.Engine.SceneFiles;
using Borvi.Engine.Scenes;

namespace Borvi.Kit.Levels;

/// <summary>The scenes of a content folder: scene files (scenes/*.json) and level maps (levels/*.tmj) under one set of names.</summary>
public static class LevelScenes
{
    public static SceneSourceSet For(string contentDirectory)
    {
        var files = new SceneFileSource(contentDirectory);
        return new SceneSourceSet(files, new LevelMapSource(contentDirectory, files));
    }
}
