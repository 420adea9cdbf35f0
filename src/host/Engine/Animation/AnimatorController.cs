/*
 * Holds an animation state machine as plain data and reads it from JSON. Load resolves the content
 * path, deserializes the controller, fills in an empty name and runs Validate before handing the
 * result out. States, clips, transitions and conditions refer to each other by name, so Validate
 * checks those names up front, and Animator later follows them through GetState and GetClip.
 * Parameter values, set triggers and play time are kept by Animator, not here.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Borvi.Engine.Animation;

public sealed class AnimatorParameter
{
    public string Name { get; set; } = "";
    public AnimatorParameterType Type { get; set; }
    /// <summary>
    /// Starting value, stored as a float for each non-trigger type: a Bool reads as true when it is
    /// not 0. Animator ignores it for a Trigger, which starts unset.
    /// </summary>
    public float Default { get; set; }
}

public sealed class AnimatorCondition
{
    public string Parameter { get; set; } = "";
    /// <summary>
    /// Not consulted when the parameter is a Trigger; such a condition holds while the trigger is
    /// set.
    /// </summary>
    public ConditionMode Mode { get; set; } = ConditionMode.If;
    /// <summary>
    /// Compared by every mode except If and IfNot. Equals and NotEqual compare floats exactly, with
    /// no tolerance.
    /// </summary>
    public float Threshold { get; set; }
}

public sealed class AnimatorTransition
{
    /// <summary>Source state; "*" for any state.</summary>
    public string From { get; set; } = "*";
    public string To { get; set; } = "";
    /// <summary>
    /// All must hold, so an empty list always passes. Animator skips a "*" transition without
    /// conditions into the current state, which would otherwise re-enter it every frame.
    /// </summary>
    public List<AnimatorCondition> Conditions { get; set; } = new();
    /// <summary>When set, the transition waits until the source clip has played this fraction of its length.</summary>
    public float? ExitTime { get; set; }
}

public sealed class AnimatorState
{
    public string Name { get; set; } = "";
    public string? Clip { get; set; }
    public float Speed { get; set; } = 1f;
}

/// <summary>
/// An animation state machine as authored: parameters, clips, states and transitions. Loaded from JSON
/// (content/animations/NAME.json); names of enumerations are lower-case or PascalCase.
/// </summary>
public sealed class AnimatorController
{
    public string Name { get; set; } = "";
    public List<AnimatorParameter> Parameters { get; set; } = new();
    public List<AnimationClip> Clips { get; set; } = new();
    public List<AnimatorState> States { get; set; } = new();
    /// <summary>
    /// Order is priority: Animator takes the first transition that passes and ignores the rest for
    /// that frame.
    /// </summary>
    public List<AnimatorTransition> Transitions { get; set; } = new();
    /// <summary>
    /// When null, Animator starts in the first entry of States.
    /// </summary>
    public string? DefaultState { get; set; }

    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public AnimationClip? GetClip(string? name) => name is null ? null : Clips.FirstOrDefault(c => c.Name == name);
    public AnimatorState? GetState(string? name) => name is null ? null : States.FirstOrDefault(s => s.Name == name);

    /// <summary>Loads and checks a controller file; errors name the file and the element.</summary>
    public static AnimatorController Load(string contentPath)
    {
        // Resolved outside the try, so a refused path surfaces as ArgumentException, which
        // ContentFiles.LoadOrLog also handles.
        var path = ContentFiles.Resolve(contentPath);
        AnimatorController? controller;
        try { controller = JsonSerializer.Deserialize<AnimatorController>(File.ReadAllText(path), s_json); }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            // Rethrown as the type LoadOrLog catches; a raw JsonException would pass through it.
            throw new InvalidDataException($"{contentPath}: not a valid animation controller: {ex.Message}", ex);
        }
        // A file holding just the JSON literal null deserializes to null without an exception.
        if (controller is null) throw new InvalidDataException($"{contentPath}: empty animation controller.");
        if (controller.Name.Length == 0) controller.Name = Path.GetFileNameWithoutExtension(contentPath);
        controller.Validate(contentPath);
        return controller;
    }

    public void Validate(string origin)
    {
        var clipNames = new HashSet<string>();
        foreach (var c in Clips)
        {
            if (c.Name.Length == 0 || !clipNames.Add(c.Name)) throw new InvalidDataException($"{origin}: clip '{c.Name}' is unnamed or named twice.");
            // AnimationClip.Length divides the frame count by this rate.
            if (c.FrameRate <= 0) throw new InvalidDataException($"{origin}: clip '{c.Name}' needs a positive frame rate.");
            // Cells count from 0, so a 4x2 sheet accepts 0 to 7.
            if (c.Frames is { } f && f.Any(i => i < 0 || i >= c.Columns * c.Rows))
                throw new InvalidDataException($"{origin}: clip '{c.Name}' names a frame outside its {c.Columns}x{c.Rows} sheet.");
            foreach (var e in c.Events)
                if (e.Function.Length == 0) throw new InvalidDataException($"{origin}: an event of clip '{c.Name}' has no function.");
        }
        var stateNames = new HashSet<string>();
        foreach (var s in States)
        {
            if (s.Name.Length == 0 || !stateNames.Add(s.Name)) throw new InvalidDataException($"{origin}: state '{s.Name}' is unnamed or named twice.");
            if (s.Clip is not null && !clipNames.Contains(s.Clip)) throw new InvalidDataException($"{origin}: state '{s.Name}' plays unknown clip '{s.Clip}'.");
        }
        // Runs after the loop above because stateNames must be complete.
        if (DefaultState is not null && !stateNames.Contains(DefaultState)) throw new InvalidDataException($"{origin}: default state '{DefaultState}' is not a state.");
        var paramNames = Parameters.Select(p => p.Name).ToHashSet();
        foreach (var t in Transitions)
        {
            if (t.From != "*" && !stateNames.Contains(t.From)) throw new InvalidDataException($"{origin}: transition from unknown state '{t.From}'.");
            if (!stateNames.Contains(t.To)) throw new InvalidDataException($"{origin}: transition to unknown state '{t.To}'.");
            foreach (var c in t.Conditions)
                if (!paramNames.Contains(c.Parameter)) throw new InvalidDataException($"{origin}: transition {t.From} -> {t.To} tests unknown parameter '{c.Parameter}'.");
        }
    }
}
