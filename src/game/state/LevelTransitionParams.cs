using Borvi.Engine.Core;

namespace BorviGame;

/// <summary>Named values carried from one level to the next (the practice content to run, the practice flag).</summary>
public class LevelTransitionParams : PersistentSingleton<LevelTransitionParams>
{
    private readonly Dictionary<string, string?> transitionParams = new(StringComparer.Ordinal);

    protected override bool RenameToClassName => true;

    /// <summary>Stores <paramref name="value"/> under <paramref name="param"/>, whatever it is (none and empty included).</summary>
    public void SetParam(string param, string? value) => transitionParams[param] = value;

    public string? GetParam(string param) => transitionParams.GetValueOrDefault(param);

    /// <summary>Whether anything is stored under <paramref name="param"/> (also none or the empty text).</summary>
    public bool HasParam(string param) => transitionParams.ContainsKey(param);

    /// <summary>
    /// Reads the stored value (none when absent). Writing ignores a missing or empty key, removes the key for a
    /// missing or empty value, and stores any other value.
    /// </summary>
    public string? this[string? key]
    {
        get => key is null ? null : GetParam(key);
        set
        {
            if (string.IsNullOrEmpty(key)) return;
            if (string.IsNullOrEmpty(value)) transitionParams.Remove(key);
            else transitionParams[key] = value;
        }
    }
}
