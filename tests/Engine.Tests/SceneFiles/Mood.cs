/*
 * Component and data types with fields of many kinds for scene files to fill, from numbers and
 * lists to references, a template and a subclass picked by name.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Engine.Scenes;

namespace Borvi.Engine.Tests.SceneFiles;

public enum Mood { Calm, Happy }

public class Gear
{
    public float weight;
}

public class Boots : Gear
{
    public int size;
}

public sealed class Walker : Component
{
    public float speed = 1f;
    public Mood mood;
    public Color tint = Color.White;
    public Vector3 home;
    public List<int> steps = new();
    public GameObject? buddy;
    public Transform? hand;
    public Walker? leader;
    public SpriteRenderer? look;
    public GameObject? spawn;
    public Settings settings = new();
    public Gear? gear;
    /// <summary>
    /// The attribute opens this private field to scene files; _runState lacks it, so a file that
    /// names it fails to load.
    /// </summary>
    [Authored] private int _secret = 3;
    private int _runState = 9;
    public int Secret => _secret;
    public int RunState => _runState;
    public bool CreatedBeforeActivation { get; private set; }
    protected override void OnCreated() => CreatedBeforeActivation = true;
}
