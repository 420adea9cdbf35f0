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

    static readonly TimeSpan ClockSkew = TimeSpan.FromMinutes(1);

    readonly JsonWebTokenHandler _handler = new();
    readonly TimeProvider _time;
    readonly SymmetricSecurityKey _key;
    readonly TokenValidationParameters _validation;
    readonly string _issuer;
    readonly string _audience;
    // Every request carries the same few tokens; remembering a valid one until the moment the check itself would refuse it
    // saves a signature check per request without changing any answer.
    readonly ConcurrentDictionary<string, DateTimeOffset> _valid = new(StringComparer.Ordinal);

    public AccessTokens(byte[] signingKey, string issuer, string audience, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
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
            ClockSkew = ClockSkew,
            // The lifetime is checked against the same clock as the remembered tokens.
            LifetimeValidator = (notBefore, expires, _, _) => IsWithinLifetime(notBefore, expires),
        };
    }

    public string CreateClientToken(TimeSpan lifetime)
    {
        var now = _time.GetUtcNow().UtcDateTime;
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

    bool IsWithinLifetime(DateTime? notBefore, DateTime? expires)
    {
        var now = _time.GetUtcNow().UtcDateTime;
        return expires is { } until && now <= until + ClockSkew
            && (notBefore is not { } from || now >= from - ClockSkew);
    }

    /// <summary>True when the token was found valid before and is still within its lifetime: the cheap check of every request.</summary>
    public bool IsRemembered(string? token)
    {
        if (token is null || !_valid.TryGetValue(token, out var refusedFrom))
            return false;
        if (_time.GetUtcNow() < refusedFrom)
            return true;
        _valid.TryRemove(token, out _);
        return false;
    }

    public async ValueTask<bool> IsValidAsync(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength)
            return false;
        if (IsRemembered(token))
            return true;

        var result = await _handler.ValidateTokenAsync(token, _validation);
        if (!result.IsValid)
            return false;
        if (_valid.Count >= MaxRememberedTokens)
            _valid.Clear();
        _valid[token] = new DateTimeOffset(DateTime.SpecifyKind(result.SecurityToken.ValidTo, DateTimeKind.Utc)) + ClockSkew;
        return true;
    }
}
