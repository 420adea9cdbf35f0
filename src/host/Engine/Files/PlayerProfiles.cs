using System.Globalization;
using Borvi.Engine.Diagnostics;

namespace Borvi.Engine.Files;

/// <summary>
/// One save folder per child playing on this computer: "profiles/profile-N" in the data folder. The first profile
/// is the one in use until another is selected; each profile has its own <see cref="SaveGameStore"/>.
/// </summary>
public sealed class PlayerProfiles
{
    public const string FolderName = "profiles";
    public const string NamePrefix = "profile-";

    private readonly DataFolder _dataFolder;
    private readonly EngineLog? _log;
    private string? _current;
    private SaveGameStore? _store;

    public PlayerProfiles(DataFolder dataFolder, EngineLog? log = null)
    {
        _dataFolder = dataFolder;
        _log = log;
    }

    /// <summary>The folder holding every profile.</summary>
    public string Root => Path.Combine(_dataFolder.Path, FolderName);

    /// <summary>The profile in use: the one selected, else the first one (made when there is none).</summary>
    public string Current
    {
        get
        {
            if (_current is null) Use(List().FirstOrDefault() ?? Create());
            return _current!;
        }
    }

    /// <summary>The save store of the profile in use.</summary>
    public SaveGameStore Store
    {
        get
        {
            if (_store is null) Use(Current);
            return _store!;
        }
    }

    /// <summary>The profiles that exist, by their number.</summary>
    public IReadOnlyList<string> List()
    {
        if (!Directory.Exists(Root)) return [];
        return Directory.GetDirectories(Root)
            .Select(path => Path.GetFileName(path))
            .Select(name => (name, number: NumberOf(name)))
            .Where(p => p.number > 0)
            .OrderBy(p => p.number)
            .Select(p => p.name)
            .ToList();
    }

    /// <summary>Makes the next profile folder and returns its name (the first is "profile-1").</summary>
    public string Create()
    {
        var next = List().Select(name => NumberOf(name)).DefaultIfEmpty(0).Max() + 1;
        var name = NamePrefix + next.ToString(CultureInfo.InvariantCulture);
        Directory.CreateDirectory(Path.Combine(Root, name));
        return name;
    }

    /// <summary>Uses the saves of <paramref name="profile"/> from now on; it must be one of <see cref="List"/>.</summary>
    public void Select(string profile)
    {
        if (!List().Contains(profile, StringComparer.Ordinal))
            throw new ArgumentException($"There is no player profile '{profile}'.", nameof(profile));
        Use(profile);
    }

    private void Use(string profile)
    {
        _current = profile;
        _store = new SaveGameStore(Path.Combine(Root, profile), _log);
    }

    private static int NumberOf(string name) =>
        name.StartsWith(NamePrefix, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(NamePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
        && n.ToString(CultureInfo.InvariantCulture).Length == name.Length - NamePrefix.Length
            ? n
            : 0;
}
