using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Kit.Characters;

namespace BorviGame.Tests.Actors;

/// <summary>An engine with objects built in code for the actor tests; touches are delivered by calling the trigger handlers.</summary>
internal sealed class ActorFixture : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("borvi-actors-").FullName;

    public ActorFixture() => Engine = new GameEngine(new EngineOptions { Seed = 3, DataDirectory = _data });

    public GameEngine Engine { get; }

    public float Now => Engine.Time.Time;

    public void Dispose()
    {
        Engine.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>Steps frames until the clock reaches <paramref name="time"/>.</summary>
    public void RunTo(float time)
    {
        while (Engine.Time.Time < time) Engine.StepFrames(1);
    }

    public void Run(float seconds) => RunTo(Now + seconds);

    public static Sprite Picture(string name, int width = 100, int height = 100) =>
        Sprite.FromTexture(new Texture2D(name, width, height, new byte[width * height * 4]), name);

    /// <summary>A character's collider: tagged and on the player's layer when it is the player, with a controller and a health.</summary>
    public static BoxCollider2D Body(string name = "Player", bool player = true, Vector3 at = default)
    {
        var body = new GameObject(name) { Tag = player ? PlatformKit.PlayerTag : "Untagged", Layer = player ? PhysicsLayers.Player : PhysicsLayers.Enemies };
        body.Transform.Position = at;
        var box = body.AddComponent<BoxCollider2D>();
        body.AddComponent<CharacterController2D>();
        body.Put(new Health { maximumHealth = 100, initialHealth = 100 });
        body.Put(new Character { characterType = player ? Character.CharacterTypes.Player : Character.CharacterTypes.AI });
        return box;
    }

    /// <summary>Adds the component to a new object and lets it start.</summary>
    public T Add<T>(T component, string name = "Actor", Vector3 at = default) where T : Component
    {
        var obj = new GameObject(name);
        obj.Transform.Position = at;
        obj.AddComponent(component);
        Engine.StepFrames(1);
        return component;
    }
}

internal static class ActorObjects
{
    /// <summary>Adds a component made in place and answers it as its own type.</summary>
    public static T Put<T>(this GameObject obj, T component) where T : Component => (T)obj.AddComponent(component);
}
