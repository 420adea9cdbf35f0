namespace REST;

/// <summary>The client identity every request carries: the client access token.</summary>
public sealed record Identity(string ApiKey)
{
    public static implicit operator string(Identity identity) => identity.ApiKey;

    // The token is a secret; keep it out of diagnostics.
    public override string ToString() => "Identity { ApiKey = *** }";
}

/// <summary>Holds the identity made from the configured client access token.</summary>
public sealed class IdentityProvider
{
    public IdentityProvider(string apiKey) => Identity = new Identity(apiKey ?? string.Empty);

    public Identity Identity { get; }
}
