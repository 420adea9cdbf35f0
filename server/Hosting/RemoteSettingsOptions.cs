namespace Borvi.Server.Hosting;

/// <summary>The remote settings served to the game, bound from the "RemoteSettings" section.</summary>
public sealed record RemoteSettingsOptions
{
    public const string SectionName = "RemoteSettings";

    public bool DebugLevels { get; init; }

    public bool ShowDebugInfo { get; init; }

    public bool DebugLevelSelection { get; init; }

    public int BoundsDamage { get; init; } = 10;

    public int NpcDamage { get; init; } = 10;

    public int SpikesDamage { get; init; } = 10;

    public int SpikeyDamage { get; init; } = 10;
}
