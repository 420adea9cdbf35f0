namespace Borvi.Engine.Core;

/// <summary>The kinds of computer the game runs on, as the host names them in what it reports.</summary>
public enum HostPlatform
{
    Other = 0,
    Linux = 1,
    Windows = 2,
    MacOS = 3,
}
