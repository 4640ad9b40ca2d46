using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Velthornix.Services.Backend;

/// <summary>
/// The local identity service's code book: issues one-time server auth codes bound to a local account and redeems
/// each at most once, within its lifetime.
/// </summary>
public sealed class LocalIdentityCodes(TimeProvider time, TimeSpan lifetime) : IIdentityCodeRedeemer
{
    private readonly ConcurrentDictionary<string, (VerifiedIdentity Identity, DateTimeOffset Expires)> _codes = new(StringComparer.Ordinal);

    /// <summary>Issues a new code for the account.</summary>
    public string Issue(string userId, string displayName)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        var code = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        _codes[code] = (new VerifiedIdentity(userId, displayName), time.GetUtcNow() + lifetime);
        return code;
    }

    /// <inheritdoc />
    public VerifiedIdentity? Redeem(string code)
    {
        if (!_codes.TryRemove(code, out var entry))
        {
            return null;
        }

        return entry.Expires > time.GetUtcNow() ? entry.Identity : null;
    }
}
