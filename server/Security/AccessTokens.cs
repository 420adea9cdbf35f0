using System.Collections.Concurrent;
using System.Security.Claims;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Borvi.Server.Security;

/// <summary>Issues and checks the signed client access tokens carried in "x-access-token".</summary>
public sealed class AccessTokens
{
    public const string HeaderName = "x-access-token";
    const int MaxTokenLength = 4096;
    const int MaxRememberedTokens = 4096;

    readonly JsonWebTokenHandler _handler = new();
    readonly SymmetricSecurityKey _key;
    readonly TokenValidationParameters _validation;
    readonly string _issuer;
    readonly string _audience;
    // Every request carries the same few tokens; remembering a valid one until it expires saves a signature check per request.
    readonly ConcurrentDictionary<string, DateTime> _valid = new(StringComparer.Ordinal);

    public AccessTokens(byte[] signingKey, string issuer, string audience)
    {
        if (signingKey.Length < 32)
            throw new ArgumentException("The signing key must be at least 32 bytes long.", nameof(signingKey));
        _key = new SymmetricSecurityKey(signingKey);
        _issuer = issuer;
        _audience = audience;
        _validation = new TokenValidationParameters
        {
            ValidIssuer = issuer,
            ValidAudience = audience,
            IssuerSigningKey = _key,
            ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
            RequireExpirationTime = true,
            RequireSignedTokens = true,
            ClockSkew = TimeSpan.FromMinutes(1),
        };
    }

    public string CreateClientToken(TimeSpan lifetime)
    {
        var now = DateTime.UtcNow;
        return _handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = _issuer,
            Audience = _audience,
            Subject = new ClaimsIdentity([new Claim("sub", "borvi-client")]),
            IssuedAt = now,
            NotBefore = now,
            Expires = now + lifetime,
            SigningCredentials = new SigningCredentials(_key, SecurityAlgorithms.HmacSha256),
        });
    }

    public async ValueTask<bool> IsValidAsync(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength)
            return false;
        if (_valid.TryGetValue(token, out var expires))
        {
            if (expires > DateTime.UtcNow)
                return true;
            _valid.TryRemove(token, out _);
            return false;
        }

        var result = await _handler.ValidateTokenAsync(token, _validation);
        if (!result.IsValid)
            return false;
        if (_valid.Count >= MaxRememberedTokens)
            _valid.Clear();
        _valid[token] = result.SecurityToken.ValidTo;
        return true;
    }
}
