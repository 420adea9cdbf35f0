using System.Collections;
using Borvi.Engine.Core;
using Borvi.Engine.Timing;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>Blinks an interface element (its group's opacity) from StartBlink until StopBlink.</summary>
public class Blinker : Component
{
    public float blinkInterval = 0.15f;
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
            yield return new WaitSeconds(blinkInterval);
        }
    }
}
