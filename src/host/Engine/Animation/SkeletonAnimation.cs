using System.Text.Json.Serialization;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;

namespace Borvi.Engine.Animation;

/// <summary>One look of a character: a sprite sheet whose cells the animations index.</summary>
public sealed class SkeletonSkin
{
    public string Name { get; set; } = "";
    public string Sheet { get; set; } = "";
    public int Columns { get; set; } = 1;
    public int Rows { get; set; } = 1;
    [JsonIgnore] public Sprite[]? Sprites { get; set; }
}

/// <summary>
/// A small stand-in for a skeletal animation runtime: named animations played on tracks (track 0 is shown)
/// and named skins swapped at run time. Frames go to the sprite holder on the object.
/// </summary>
public class SkeletonAnimation : Component
{
    public string skeletonPath = "";
    public string initialSkin = "";
    public string initialAnimation = "";
    public bool loop = true;

    private SkeletonData? _data;

    public SkeletonData? Data
    {
        get => _data;
        set
        {
            _data = value;
            Skin = value?.Skins.FirstOrDefault(s => s.Name == initialSkin) ?? value?.Skins.FirstOrDefault();
            if (value is not null && initialAnimation.Length > 0) SetAnimation(0, initialAnimation, loop);
        }
    }

    public SkeletonSkin? Skin { get; private set; }
    public string? SkinName => Skin?.Name;
    public SkeletonAnimationData? CurrentAnimation { get; private set; }
    public string? CurrentAnimationName => CurrentAnimation?.Name;
    public bool Looping { get; private set; }
    public float TrackTime { get; private set; }
    public bool IsComplete => CurrentAnimation is { } a && !Looping && TrackTime >= a.Length;

    /// <summary>Raised when a non-looping animation reaches its end.</summary>
    public event Action<SkeletonAnimation, string>? Completed;
    public event Action<SkeletonAnimation, AnimationEvent>? EventFired;

    protected override void OnCreated()
    {
        if (_data is null && ContentFiles.LoadOrLog(skeletonPath, SkeletonData.Load, $"Skeleton on '{Name}'") is { } data)
            Data = data;
    }

    protected override void OnActivated() => AnimationSystem.For(GameEngine.Current).Register(this);
    protected override void OnDeactivated() => GameEngine.CurrentOrNull?.Services.Get<AnimationSystem>()?.Unregister(this);

    /// <summary>Puts on the named skin; false (and the skin unchanged) when there is none of that name.</summary>
    public bool SetSkin(string name)
    {
        var skin = _data?.Skins.FirstOrDefault(s => s.Name == name);
        if (skin is null)
        {
            GameEngine.CurrentOrNull?.Log.Warning($"Skeleton on '{Name}' has no skin '{name}'.");
            return false;
        }
        Skin = skin;
        ShowFrame();
        return true;
    }

    /// <summary>Plays the named animation from its start. Only track 0 is shown; other tracks are accepted and ignored.</summary>
    public bool SetAnimation(int track, string name, bool loop)
    {
        if (track != 0) return false;
        var anim = _data?.Animations.FirstOrDefault(a => a.Name == name);
        if (anim is null)
        {
            GameEngine.CurrentOrNull?.Log.Warning($"Skeleton on '{Name}' has no animation '{name}'.");
            return false;
        }
        CurrentAnimation = anim;
        Looping = loop;
        TrackTime = 0f;
        ShowFrame();
        return true;
    }

    internal void Advance(float dt)
    {
        if (CurrentAnimation is not { } anim) return;
        var wasComplete = IsComplete;
        var from = TrackTime;
        TrackTime += dt;
        foreach (var e in anim.Events)
        {
            var length = anim.Length;
            bool passed = Looping && length > 0
                ? Math.Floor((TrackTime - e.Time) / length) > Math.Floor((from - e.Time) / length) || (from == 0 && e.Time == 0)
                : e.Time > from && e.Time <= TrackTime || (from == 0 && e.Time == 0);
            if (!passed) continue;
            if (GameObjectOrNull is { } go) Logic.Operations.Call(go, e.Function, e.String is not null ? [e.String] : []);
            EventFired?.Invoke(this, e);
        }
        ShowFrame();
        if (!wasComplete && IsComplete) Completed?.Invoke(this, anim.Name);
    }

    private void ShowFrame()
    {
        if (Skin is null || CurrentAnimation is not { } anim || GameObjectOrNull is null) return;
        Sprite[] sprites;
        try { sprites = Skin.Sprites ??= ContentFiles.SpriteSheet(Skin.Sheet, Skin.Columns, Skin.Rows); }
        catch (Exception ex) when (ex is AssetLoadException or ArgumentException)
        {
            GameEngine.CurrentOrNull?.Log.Error($"Skeleton on '{Name}', skin '{Skin.Name}': {ex.Message}");
            Skin.Sprites = [];
            return;
        }
        if (sprites.Length == 0) return;
        var index = (int)MathF.Floor(TrackTime * anim.FrameRate + 1e-4f);
        index = Looping ? index % anim.Frames.Length : Math.Min(index, anim.Frames.Length - 1);
        var cell = anim.Frames[index];
        if (cell < 0 || cell >= sprites.Length) return;
        foreach (var holder in GameObject.GetComponents<ISpriteHolder>()) holder.Sprite = sprites[cell];
    }
}

/// <summary>The skeletal animation shown in the interface (on an object with an interface rectangle).</summary>
public class SkeletonGraphic : SkeletonAnimation { }
