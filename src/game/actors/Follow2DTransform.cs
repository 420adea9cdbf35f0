/*
 * While following is on, each late update projects the target's world position through the camera
 * and pins the element's anchors to the result.
 */
using System.Numerics;
using Borvi.Engine.Core;
using Borvi.Engine.Rendering;
using Borvi.Engine.UI;

namespace BorviGame;

/// <summary>Keeps an interface element over a world object on screen (a marker over a character).</summary>
public class Follow2DTransform : Component
{
    public GameObject? target;
    public Camera? UICamera;

    [NotAuthored] public bool _followEnabled;

    public void StartFollow() => _followEnabled = true;
    public void StopFollow() => _followEnabled = false;

    protected override void OnLateUpdate()
    {
        if (!_followEnabled || target is null || GetComponent<UiRect>() is not { } rect) return;
        var camera = UICamera ?? Camera.Main;
        if (camera is null) return;
        var p = target.Transform.Position;
        var at = camera.WorldToViewportPoint(new Vector3(p.X, p.Y, 0f));
        // Both anchors get the same viewport point, so the element sits at one spot instead of
        // stretching between two.
        rect.anchorMin = at;
        rect.anchorMax = at;
    }
}
