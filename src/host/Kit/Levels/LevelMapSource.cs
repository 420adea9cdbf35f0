using System.Text.RegularExpressions;
using Borvi.Engine.Assets;
using Borvi.Engine.SceneFiles;
using Borvi.Engine.Scenes;
using Borvi.Engine.Tiled;

namespace Borvi.Kit.Levels;

/// <summary>
/// Levels drawn in the Tiled map editor: "levels/NAME.tmj" under the content folder is the scene NAME. Objects
/// become copies of the templates their class names (content/levels/classes.json), tile layers become tile
/// renderers, and solid tiles and the "collision" layer become a few merged colliders.
/// </summary>
public sealed partial class LevelMapSource : ISceneCatalog
{
    public const string MapExtension = ".tmj";

    private readonly SceneFileSource _sceneFiles;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    public LevelMapSource(string contentDirectory, SceneFileSource? sceneFiles = null)
    {
        ContentDirectory = Path.GetFullPath(contentDirectory);
        Folder = Path.Combine(ContentDirectory, "levels");
        _sceneFiles = sceneFiles ?? new SceneFileSource(ContentDirectory);
    }

    public string ContentDirectory { get; }
    public string Folder { get; }
    public string ClassesFile => Path.Combine(Folder, LevelClasses.FileName);

    [GeneratedRegex(@"^[A-Za-z0-9_\-]+(/[A-Za-z0-9_\-]+)*$")]
    private static partial Regex NamePattern();

    public string? FileOf(string sceneName) =>
        NamePattern().IsMatch(sceneName) ? Path.Combine(Folder, sceneName.Replace('/', Path.DirectorySeparatorChar) + MapExtension) : null;

    public bool Exists(string sceneName) => FileOf(sceneName) is { } f && File.Exists(f);

    public IEnumerable<string> SceneNames() =>
        !Directory.Exists(Folder) ? Enumerable.Empty<string>()
        : Directory.EnumerateFiles(Folder, "*" + MapExtension, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Folder, f)[..^MapExtension.Length].Replace(Path.DirectorySeparatorChar, '/'))
            .Where(n => NamePattern().IsMatch(n))
            .Order(StringComparer.Ordinal);

    public void Populate(Scene scene) => Build(scene.Name, scene).Run();

    /// <summary>
    /// The map's class objects (where each is, its class, template and the fields its properties set) and the
    /// scene-file document they become, read and checked as loading would, but built into no scene: for checks
    /// that go over every scene's templates and fields. Faults are thrown as <see cref="LevelMapException"/>.
    /// </summary>
    public LevelMapDescription Describe(string sceneName) => Build(sceneName, null).Describe();

    private MapBuild Build(string sceneName, Scene? scene)
    {
        var file = FileOf(sceneName) ?? throw new SceneLoadException($"'{sceneName}' is not a scene name.");
        TiledMap map;
        try { map = TiledMapReader.Load(file); }
        catch (TiledFormatException ex) { throw new LevelMapException(ex.File, ex.Where, null, ex.Problem, ex); }
        var classes = LevelClasses.Load(ClassFiles(map), _sceneFiles);
        return new MapBuild(this, map, classes, scene);
    }

    /// <summary>The map property naming class files of its own (beside content/levels/classes.json), comma-separated.</summary>
    public const string ClassFilesProperty = "classes";

    /// <summary>content/levels/classes.json, then the files the map's "classes" property names (in content/levels).</summary>
    private List<string> ClassFiles(TiledMap map)
    {
        var files = new List<string> { ClassesFile };
        if (map.Properties.GetString(ClassFilesProperty) is not { Length: > 0 } named) return files;
        foreach (var name in named.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.GetFullPath(Path.Combine(Folder, name));
            if (!full.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new LevelMapException(map.File, "map properties", ClassFilesProperty, $"the class file '{name}' is outside {Folder}");
            if (!File.Exists(full)) throw new LevelMapException(map.File, "map properties", ClassFilesProperty, $"no class file '{name}' in {Folder}");
            if (!files.Contains(full)) files.Add(full);
        }
        return files;
    }

    internal SceneFileSource SceneFiles => _sceneFiles;

    /// <summary>A content-relative path ("levels/tiles/ground.png") of a file the map names; none when it is outside the content folder.</summary>
    internal string? ContentPath(string absolute)
    {
        var relative = Path.GetRelativePath(ContentDirectory, absolute);
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)) return null;
        return relative.Replace(Path.DirectorySeparatorChar, '/');
    }

    internal Texture2D Texture(string absolute)
    {
        if (_textures.TryGetValue(absolute, out var known)) return known;
        var texture = AssetLoader.LoadTexture(absolute);
        _textures[absolute] = texture;
        return texture;
    }
}
