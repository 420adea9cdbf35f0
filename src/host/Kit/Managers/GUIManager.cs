using Borvi.Engine.Core;
using Borvi.Engine.Text;
using Borvi.Kit.Gui;

namespace Borvi.Kit.Managers;

public enum MovementControls
{
    Joystick,
    Arrows,
}

/// <summary>The level's heads-up display: health bars, points, level name, pause screen and the on-screen controls.</summary>
public class GUIManager : SceneSingleton<GUIManager>
{
    public List<HealthBar> healthBars = new();
    public TextLabel? pointsText;
    /// <summary>Shows the level's name; cleared to hide it.</summary>
    public TextLabel? levelText;
    public GameObject? pauseScreen;
    public GameObject? hud;
    public GameObject? joystick;
    public GameObject? arrows;
    public string pointsPrefix = "";

    protected override void OnStart()
    {
        if (pauseScreen is not null) pauseScreen.SetActive(false);
        RefreshPoints();
    }

    public virtual void SetHUDActive(bool state) => hud?.SetActive(state);

    public virtual void SetPause(bool state) => pauseScreen?.SetActive(state);

    public virtual void RefreshPoints()
    {
        if (pointsText is not null) pointsText.text = pointsPrefix + (GameManager.Instance?.Points ?? 0);
    }

    public virtual void UpdateHealthBar(float currentHealth, float minHealth, float maxHealth, string playerID)
    {
        foreach (var bar in healthBars)
            if (bar is not null && bar.playerID == playerID) bar.UpdateBar(currentHealth, minHealth, maxHealth);
    }

    public virtual void SetLevelName(string name)
    {
        if (levelText is not null) levelText.text = name;
    }

    /// <summary>Shows or hides the on-screen controls; <paramref name="movementControl"/> picks the movement control shown.</summary>
    public virtual void SetMobileControlsActive(bool state, MovementControls movementControl = MovementControls.Joystick)
    {
        joystick?.SetActive(state && movementControl == MovementControls.Joystick);
        arrows?.SetActive(state && movementControl == MovementControls.Arrows);
    }
}
