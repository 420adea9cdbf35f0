using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Tweens;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>
/// A group of picture buttons of which the pressed one is shown full size and in full colour while the others
/// shrink to <see cref="selectedScale"/> and dim to <see cref="desaturationColor"/>.
/// </summary>
public class ImageRadioGroup : Component
{
    public float scaleDuration = 1.5f;
    public Vector3 selectedScale = new(0.8f);
    public Color desaturationColor = new(0.6f, 0.6f, 0.6f, 1f);
    public List<UiButton> targets = new();

    /// <summary>Raised after each press with the pressed button's object.</summary>
    public event Action<GameObject>? OnClick;

    public void AddListener(Action<GameObject> subscriber) => OnClick += subscriber;

    public void RemoveListener(Action<GameObject> subscriber) => OnClick -= subscriber;

    protected override void OnCreated()
    {
        foreach (var button in targets)
        {
            button.Transform.LocalScale = Vector3.One;
            button.onClick.AddListener(() => Press(button));
        }
    }

    public void Press(UiButton pressed)
    {
        foreach (var button in targets)
        {
            var chosen = button == pressed;
            button.Transform.ScaleTo(chosen ? Vector3.One : selectedScale, scaleDuration);
            if (button.GetComponent<UiImage>() is { } image)
                Tween.To(() => image.color, v => image.color = v, chosen ? Color.White : desaturationColor, scaleDuration).SetTarget(image);
        }
        OnClick?.Invoke(pressed.GameObject);
    }
}
