using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Kit.Environment;
using Borvi.Kit.Levels;
using StbImageWriteSharp;

namespace Borvi.Kit.Tests.Levels;

/// <summary>Settings of every kind a map property can set, for the property tests.</summary>
public class PropertyProbe : Component
{
    public bool flag;
    public int count;
    public float speed;
    public string label = "";
    public Borvi.Engine.Core.Color tint = Borvi.Engine.Core.Color.White;
    public Sprite? picture;
    public GameObject? target;
    public Teleporter? door;
    public ProbeSettings settings = new();
    public List<Vector2> path = new();
}
