namespace BorviGame;

/// <summary>How a show-and-hide platform answers a touch.</summary>
public enum TriggerType
{
    /// <summary>Shows its target once, then can be touched again.</summary>
    FireOnce = 0,
    /// <summary>Shows and hides its target forever.</summary>
    Repeat = 1,
    /// <summary>A link of a chain: shows once and waits to be armed by the link before it.</summary>
    FireOnceChild = 2,
}

/// <summary>The kind of device an object is meant for.</summary>
public enum AllowedPlatforms
{
    Desktop = 0,
    Mobile = 1,
    All = 2,
}
