using System.Numerics;

namespace Borvi.Engine.Core;

/// <summary>
/// Position, rotation (degrees about the depth axis) and scale of an object, relative to its parent.
/// World values are computed through the parent chain; z is depth and is not rotated.
/// </summary>
public sealed class Transform
{
    // Made with the first child: most objects have none, and a large scene then holds less memory between the
    // parts a frame reads.
    private List<Transform>? _children;
    private Transform? _parent;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Watcher?.Moved(this);
        }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            Watcher?.Moved(this);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            if (Watcher is null) return;
            ScaleNoted = true;
            Watcher.Moved(this);
        }
    }

    /// <summary>The sprite index told of this transform's changes: set when a sprite stands here or below.</summary>
    internal Rendering.SpriteIndex? Watcher;
    /// <summary>The index's mark that this transform's change is already noted (a flag, so the transform stays small).</summary>
    internal bool MovedNoted;
    /// <summary>Set with <see cref="MovedNoted"/> when the change was to the scale: the sprites below reach further or less far.</summary>
    internal bool ScaleNoted;

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => (IReadOnlyList<Transform>?)_children ?? Array.Empty<Transform>();
    public int ChildCount => _children?.Count ?? 0;
    public Transform GetChild(int index) => (_children ?? throw new ArgumentOutOfRangeException(nameof(index)))[index];

    /// <summary>World position; setting it keeps the parent and changes the local position.</summary>
    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : _parent.TransformPoint(LocalPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => (_parent?.Rotation ?? 0f) + LocalRotation;
        set => LocalRotation = value - (_parent?.Rotation ?? 0f);
    }

    /// <summary>World scale, ignoring rotation skew.</summary>
    public Vector3 LossyScale => _parent is null ? LocalScale : _parent.LossyScale * LocalScale;

    /// <summary>Maps a point in this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LossyScale;
        var r = Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        var rotated = new Vector3(scaled.X * cos - scaled.Y * sin, scaled.X * sin + scaled.Y * cos, scaled.Z);
        var origin = Position;
        return new Vector3(origin.X + rotated.X, origin.Y + rotated.Y, origin.Z + rotated.Z);
    }

    /// <summary>Maps a world point to this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = world - Position;
        var r = -Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        var rotated = new Vector3(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos, d.Z);
        var s = LossyScale;
        return new Vector3(Div(rotated.X, s.X), Div(rotated.Y, s.Y), Div(rotated.Z, s.Z));
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (none: to the scene root).
    /// With <paramref name="keepWorld"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        if (_parent is null) GameObject.Scene?.RemoveRoot(GameObject);
        else _parent._children?.Remove(this);

        _parent = parent;
        if (parent is null) GameObject.Scene?.AddRoot(GameObject);
        else
        {
            (parent._children ??= new()).Add(this);
            if (parent.GameObject.Scene != GameObject.Scene) GameObject.MoveToScene(parent.GameObject.Scene);
        }

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        Watcher?.Reparented(this);
        GameObject.RefreshActivation(wasActive);
    }

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current._children?.FirstOrDefault(c => c.GameObject.Name == part);
            if (current is null) return null;
        }
        return current;
    }

    public int GetSiblingIndex() => _parent is not null ? _parent._children?.IndexOf(this) ?? 0 : GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    /// <summary>Links under a parent without moving or activation calls (cloning, scene loading).</summary>
    internal void SetParentRaw(Transform parent)
    {
        _parent = parent;
        (parent._children ??= new()).Add(this);
        Watcher?.Reparented(this);
    }

    /// <summary>The object was destroyed (read here so a tween on a transform need not load its object).</summary>
    internal bool IsDestroyed { get; private set; }

    internal void DetachForDestroy()
    {
        IsDestroyed = true;
        if (_parent is not null) _parent._children?.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);
    }
}
