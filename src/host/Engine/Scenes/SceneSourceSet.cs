namespace Borvi.Engine.Scenes;

/// <summary>
/// Several scene catalogues answering under one set of names (scene files and level maps). A name that two of
/// them hold is refused when loaded, so which file a scene comes from is never a matter of search order.
/// </summary>
public sealed class SceneSourceSet : ISceneSource
{
    private readonly ISceneCatalog[] _catalogs;

    public SceneSourceSet(params ISceneCatalog[] catalogs) => _catalogs = catalogs;

    public IReadOnlyList<ISceneCatalog> Catalogs => _catalogs;

    public bool Exists(string sceneName) => _catalogs.Any(c => c.Exists(sceneName));

    public IEnumerable<string> SceneNames() => _catalogs.SelectMany(c => c.SceneNames()).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal);

    /// <summary>The catalogue holding a scene; fails when two hold it.</summary>
    public ISceneCatalog? CatalogOf(string sceneName)
    {
        var holders = _catalogs.Where(c => c.Exists(sceneName)).ToList();
        if (holders.Count > 1)
            throw new SceneLoadException($"The scene '{sceneName}' is in more than one file ({string.Join(" and ", holders.Select(h => h.FileOf(sceneName)))}); keep one.");
        return holders.FirstOrDefault();
    }

    public void Populate(Scene scene) =>
        (CatalogOf(scene.Name) ?? throw new SceneLoadException($"No scene named '{scene.Name}'.")).Populate(scene);
}
