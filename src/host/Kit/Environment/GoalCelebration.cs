using System.Numerics;
using Borvi.Engine.Assets;
using Borvi.Engine.Core;
using Borvi.Engine.Particles;
using Borvi.Engine.Tweens;
using Borvi.Kit.Events;
using Borvi.Kit.Managers;

namespace Borvi.Kit.Environment;

/// <summary>
/// Celebrates the end of a level where it happens: shows its picture (growing in with a bounce), bursts its
/// particles and plays its sound once, when the level-end event comes.
/// </summary>
public class GoalCelebration : Component
{
    /// <summary>Shown at the level end (kept hidden until then).</summary>
    public GameObject? show;
    public ParticleSystem? burst;
    public AudioClip? sound;
    /// <summary>Seconds the picture takes to grow to its size.</summary>
    public float growDuration = 0.6f;

    private Vector3 _size = Vector3.One;

    public bool Celebrated { get; private set; }

    protected override void OnCreated()
    {
        if (show is null) return;
        _size = show.Transform.LocalScale;
        show.SetActive(false);
    }

    protected override void OnActivated() => EventBus.AddListener<KitEvent>(OnKitEvent);
    protected override void OnDeactivated() => EventBus.RemoveListener<KitEvent>(OnKitEvent);

    private void OnKitEvent(KitEvent e)
    {
        if (e.EventType != KitEventType.LevelEnd || Celebrated) return;
        Celebrated = true;
        if (show is not null)
        {
            show.Transform.LocalScale = _size * 0.1f;
            show.SetActive(true);
            show.Transform.ScaleTo(_size, growDuration).SetEase(Ease.OutBack).SetIgnoreTimeScale();
        }
        burst?.Play();
        if (sound is not null) SoundManager.Instance?.PlaySound(sound, Transform.Position);
    }
}
