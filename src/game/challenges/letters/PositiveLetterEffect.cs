/*
 * Shows the picture of the current match unit, drifts upwards, grows, fades out and destroys its
 * own object. OnStart picks the sprite, spawns the optional effect and builds the timed sequence,
 * while OnUpdate moves the object each frame until the sequence ends.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Engine.Tweens;

namespace BorviGame;

/// <summary>The celebration that rises from a correctly touched NPC and removes itself.</summary>
public class PositiveLetterEffect : Component
{
    public SpriteRenderer? letterSpriteRenderer;
    public float movementSpeed = 2f;
    public GameObject? effect;

    private SpriteRenderer[] _attachedSprites = Array.Empty<SpriteRenderer>();

    /// <summary>
    /// Takes the picture from the manager's current item and match index. If either index is out of
    /// range, or a singleton is absent, the renderer keeps the sprite it already has.
    /// </summary>
    public void SetLetter()
    {
        if (letterSpriteRenderer is null || LetterManager.Instance is not { } manager || TrainingSet.Instance is not { } set) return;
        var index = manager.GetCurrentItemIndex();
        if (index < 0 || index >= set.getCount()) return;
        var match = set.getItem(index).matchSet;
        var m = manager.GetMatchItemIndex();
        if (m >= 0 && m < match.Count) letterSpriteRenderer.sprite = match[m].image;
    }

    protected override void OnStart()
    {
        SetLetter();
        _attachedSprites = GetComponentsInChildren<SpriteRenderer>().ToArray();
        if (effect is not null)
        {
            var made = GameObject.Instantiate(effect);
            made.Transform.Position = Transform.Position;
            made.Transform.Rotation = Transform.Rotation;
            made.SetActive(true);
        }
        // The growth runs from 0.6 to 1.1 s and the fades from 1.0 to 1.3 s, so they overlap by
        // 0.1 s, and the object is destroyed at the end of the sequence.
        var sequence = Tween.Sequence();
        sequence.Insert(0.6f, Transform.ScaleTo(new Vector3(2f, 2f, 1f), 0.5f).SetEase(Ease.InCubic));
        foreach (var sprite in _attachedSprites) sequence.Insert(1.0f, sprite.FadeTo(0f, 0.3f));
        sequence.OnComplete(() => GameObject.Destroy(GameObject));
    }

    protected override void OnUpdate()
    {
        var dt = Borvi.Engine.Timing.Time.DeltaTime;
        var sideways = GameRandom.Range(-1, 1);
        // Rotation is in degrees, and the two vectors are the object's own axes. At 90 degrees sin
        // is 1 and cos is 0, so up becomes (-1, 0) and the object rises towards the left.
        var r = Transform.Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        var up = new Vector3(-sin, cos, 0f);
        var right = new Vector3(cos, sin, 0f);
        Transform.Position += up * (movementSpeed * dt) + right * (sideways * dt);
    }
}
