/*
 * Builds an engine and a LevelManager in code, and offers static builders that place solid blocks,
 * trigger zones and walking characters for a test. The fixture is constructed first, since the
 * builders create game objects without being handed an engine. A test then queues scripted input,
 * steps the time and reads positions such as the height of a character's feet. Disposing the
 * fixture disposes the engine.
 */
using System.Drawing;
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Input;
using Borvi.Engine.Physics;
using Borvi.Kit.Characters;
using Borvi.Kit.Environment;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Tests;

/// <summary>A small level built in code: ground, a player and whatever a test adds.</summary>
public sealed class KitFixture : IDisposable
{
    public KitFixture()
    {
        Engine = new GameEngine(new EngineOptions { Seed = 1 });
        Manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        Manager.respawnDelay = 0.5f;
        // X and Y give the lowest corner, so the level spans x -50 to 50 and y -20 to 40.
        Manager.levelBounds = new RectangleF(-50, -20, 100, 60);
    }

    public GameEngine Engine { get; }
    public LevelManager Manager { get; }

    public void Dispose() => Engine.Dispose();

    public static BoxCollider2D Block(string name, float x, float y, float w, float h, int layer = PhysicsLayers.Platforms)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, y, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(w, h);
        return box;
    }

    public static T Zone<T>(string name, float x, float y, float w, float h) where T : Component, new()
    {
        var box = Block(name, x, y, w, h, PhysicsLayers.Triggers);
        // The box is made a trigger before T joins the same object, so T is added beside a
        // finished trigger collider.
        box.isTrigger = true;
        return box.GameObject.AddComponent<T>();
    }

    /// <summary>A character 1 unit tall standing with its feet at <paramref name="feetY"/>.</summary>
    public static Character Walker(string name, float x, float feetY, Character.CharacterTypes type, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        // The position is the middle of a box 1 unit tall, so it lies half a unit above the feet:
        // feetY 2 gives y 2.5.
        go.Transform.Position = new Vector3(x, feetY + 0.5f, 0);
        go.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 1f);
        go.AddComponent<CharacterController2D>();
        go.AddComponent<Health>();
        var c = go.AddComponent<Character>();
        c.characterType = type;
        go.AddComponent<CharacterHorizontalMovement>();
        go.AddComponent<CharacterJump>();
        go.AddComponent<CharacterLevelBounds>();
        return c;
    }

    public static Character Player(float x, float feetY) => Walker("Player", x, feetY, Character.CharacterTypes.Player, PhysicsLayers.Player);

    /// <summary>Plays a script of timed presses (see the input file format).</summary>
    public void Script(string script) => InputSystem.For(Engine).AddSource(ScriptedInputSource.Parse(script));

    public void Seconds(float s) => Engine.StepSeconds(s);

    public static float FeetY(Character c) => c.Controller!.BoxCollider!.Bounds.Min.Y;
}
