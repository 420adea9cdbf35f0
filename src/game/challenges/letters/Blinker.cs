using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>Blinks an interface element (its group's opacity) from StartBlink until StopBlink.</summary>
public class Blinker : Component
{
    /// <summary>The shortest dim or bright phase of any flash in the game: a flash lasts at least 1/3 s, so nothing flashes more than three times a second.</summary>
    public const float MinPhaseSeconds = 1f / 6f;

    public float blinkInterval = 0.25f;
    public float dimmedAlpha = 0.25f;

    private UiGroup? _group;

    public bool IsBlinking { get; private set; }

    protected override void OnCreated() => _group = GetComponent<UiGroup>() ?? GameObject.AddComponent<UiGroup>();

    public void StartBlink()
    {
        StopBlink();
        IsBlinking = true;
        StartRoutine(Blink(), nameof(Blink));
    }

    public void StopBlink()
    {
        IsBlinking = false;
        StopRoutine(nameof(Blink));
        if (_group is not null) _group.Alpha = 1f;
    }

    private IEnumerator Blink()
    {
        var dim = false;
        while (true)
        {
            dim = !dim;
            if (_group is not null) _group.Alpha = dim ? dimmedAlpha : 1f;
            yield return new WaitSeconds(MathF.Max(blinkInterval, MinPhaseSeconds));
        }
    }
}
