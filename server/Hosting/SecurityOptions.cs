namespace Borvi.Server.Hosting;

/// <summary>Client access token settings. The signing key comes from configuration or the environment, never from the repository.</summary>
public sealed record SecurityOptions
{
    /// <summary>HMAC key text (at least 32 characters). When empty, a random key is made once and kept in the data folder.</summary>
    public string? SigningKey { get; init; }

    public string Issuer { get; init; } = "borvi-content-server";

    public string Audience { get; init; } = "borvi-game";

    /// <summary>Lifetime of tokens printed by the "token" command.</summary>
    public int TokenLifetimeDays { get; init; } = 365;
}
