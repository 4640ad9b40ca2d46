using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;

namespace Velthornix.Services.Backend;

/// <summary>
/// The local identity service's code book: issues one-time server auth codes bound to a local account and redeems
/// each at most once, within its lifetime. Expired codes are forgotten, and one requester (an address) holds at most
/// a few unredeemed codes at a time, so requests that never sign in cannot grow the book.
/// </summary>
public sealed class LocalIdentityCodes : IIdentityCodeRedeemer
{
    /// <summary>The default for the most unredeemed codes of one requester; a sign-in redeems its code at once.</summary>
    public const int DefaultMaxOutstandingPerRequester = 16;

    private readonly TimeProvider _time;
    private readonly TimeSpan _lifetime;
    private readonly int _maxPerRequester;
    private readonly Lock _lock = new();
    private readonly Dictionary<string, Entry> _codes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _byRequester = new(StringComparer.Ordinal);
    private DateTimeOffset _nextSweep;

    /// <summary>A code book whose codes live <paramref name="lifetime"/> on <paramref name="time"/>.</summary>
    public LocalIdentityCodes(TimeProvider time, TimeSpan lifetime, int maxOutstandingPerRequester = DefaultMaxOutstandingPerRequester)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(lifetime, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxOutstandingPerRequester, 1);
        _time = time;
        _lifetime = lifetime;
        _maxPerRequester = maxOutstandingPerRequester;
        _nextSweep = time.GetUtcNow() + lifetime;
    }

    /// <summary>Codes issued and neither redeemed nor yet forgotten after expiry.</summary>
    public int Outstanding
    {
        get
        {
            lock (_lock)
            {
                return _codes.Count;
            }
        }
    }

    /// <summary>Issues a new code for the account to an in-process caller.</summary>
    /// <exception cref="InvalidOperationException">In-process callers already hold the most unredeemed codes.</exception>
    public string Issue(string userId, string displayName) =>
        TryIssue(userId, displayName, "", out var code) ? code : throw new InvalidOperationException("Too many unredeemed identity codes.");

    /// <summary>
    /// Issues a new code for the account to <paramref name="requester"/> (for example its address); false when that
    /// requester already holds the most unredeemed, unexpired codes.
    /// </summary>
    public bool TryIssue(string userId, string displayName, string requester, [NotNullWhen(true)] out string? code)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        ArgumentNullException.ThrowIfNull(requester);
        lock (_lock)
        {
            var now = _time.GetUtcNow();
            SweepIfDue(now);
            if (!_byRequester.TryGetValue(requester, out var held))
            {
                _byRequester[requester] = held = [];
            }

            held.RemoveAll(c => !_codes.TryGetValue(c, out var e) || (e.Expires <= now && _codes.Remove(c)));
            if (held.Count >= _maxPerRequester)
            {
                code = null;
                return false;
            }

            code = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            _codes[code] = new Entry(new VerifiedIdentity(userId, displayName), now + _lifetime, requester);
            held.Add(code);
            return true;
        }
    }

    /// <inheritdoc />
    public VerifiedIdentity? Redeem(string code)
    {
        lock (_lock)
        {
            var now = _time.GetUtcNow();
            SweepIfDue(now);
            if (!_codes.Remove(code, out var entry))
            {
                return null;
            }

            Release(entry.Requester, code);
            return entry.Expires > now ? entry.Identity : null;
        }
    }

    /// <summary>Forgets every expired code, once per lifetime.</summary>
    private void SweepIfDue(DateTimeOffset now)
    {
        if (now < _nextSweep)
        {
            return;
        }

        _nextSweep = now + _lifetime;
        foreach (var (code, entry) in _codes.Where(kv => kv.Value.Expires <= now).ToList())
        {
            _codes.Remove(code);
            Release(entry.Requester, code);
        }
    }

    private void Release(string requester, string code)
    {
        if (_byRequester.TryGetValue(requester, out var held) && held.Remove(code) && held.Count == 0)
        {
            _byRequester.Remove(requester);
        }
    }

    private sealed record Entry(VerifiedIdentity Identity, DateTimeOffset Expires, string Requester);
}
