namespace BorviGame;

/// <summary>Hidden from the start on the kind of device it names (a touch button only on phones, say).</summary>
public class PlatformEnableDisable : EnableDisable
{
    public AllowedPlatforms platforms = AllowedPlatforms.Desktop;

    /// <summary>Whether this device counts as a phone.</summary>
    protected virtual bool OnMobile => GameUtils.IsMobile();

    protected override void OnStart()
    {
        if (startDisabled && HiddenOn(platforms, OnMobile)) SetDisabled();
    }

    public static bool HiddenOn(AllowedPlatforms platforms, bool mobile) => platforms switch
    {
        AllowedPlatforms.All => true,
        AllowedPlatforms.Mobile => mobile,
        _ => !mobile,
    };
}
