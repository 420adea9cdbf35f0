using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Physics;
using Borvi.Engine.Rendering;
using Borvi.Engine.Tweens;

namespace BorviGame;

/// <summary>
/// Shows and hides with a fade; in hint mode (<see cref="useHintSprite"/> with a <see cref="hintSprite"/>) it stays
/// where it is and only swaps to a faint hint picture without a collider, so a child sees where it will appear.
/// </summary>
public class EnableDisableAnimated : EnableDisable
{
    public float fadeDelay = 0.35f;
    public Sprite? hintSprite;
    public bool useHintSprite;

    [NotAuthored] public Sprite? sprite;
    private SpriteRenderer? _renderer;
    private BoxCollider2D? _box;

    private bool HintMode => useHintSprite && hintSprite is not null;

    protected override void OnCreated()
    {
        _renderer = GetComponent<SpriteRenderer>();
        sprite = _renderer?.sprite;
        _box = GetComponent<BoxCollider2D>();
        if (!startDisabled || _renderer is null) return;
        if (HintMode) _renderer.sprite = hintSprite;
        else _renderer.color = _renderer.color with { A = 0f };
    }

    public override void SetEnabled()
    {
        if (HintMode)
        {
            if (_renderer is not null) _renderer.sprite = sprite;
            if (_box is not null) _box.Enabled = true;
            return;
        }
        base.SetEnabled();
        Fade(1f, null);
    }

    public override void SetDisabled()
    {
        if (HintMode)
        {
            if (_renderer is not null) _renderer.sprite = hintSprite;
            if (_box is not null) _box.Enabled = false;
            return;
        }
        Fade(0f, () => GameObject.SetActive(false));
    }

    private void Fade(float alpha, Action? then)
    {
        if (_renderer is not { } r) { then?.Invoke(); return; }
        Tween.KillTweensOf(r);
        var fade = Tween.To(() => r.color.A, a => r.color = r.color with { A = a }, alpha, fadeDelay).SetTarget(r);
        if (then is not null) fade.OnComplete(then);
    }
}
