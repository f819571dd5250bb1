using System.Net;
using System.Threading.RateLimiting;

namespace SchoolServer.Api;

/// <summary>
/// Limits login attempts per login ID and per client address with sliding windows. The shared
/// guest ID is limited only per address: a whole class signs in as guest at once.
/// </summary>
internal sealed class LoginThrottle : IDisposable
{
    private readonly PartitionedRateLimiter<string> _perLoginId;
    private readonly PartitionedRateLimiter<string> _perAddress;
    private readonly string _guestLoginId;

    public LoginThrottle(SchoolServerOptions options)
    {
        _guestLoginId = options.GuestLoginId;
        _perLoginId = Create(options.LoginAttemptsPerLoginId, options.LoginWindow);
        _perAddress = Create(options.LoginAttemptsPerAddress, options.LoginWindow);
    }

    /// <summary>Counts one attempt; false when the address or the login ID has used up its window.</summary>
    public bool TryAttempt(IPAddress? address, string loginId)
    {
        using (var lease = _perAddress.AttemptAcquire(address?.ToString() ?? "unknown"))
            if (!lease.IsAcquired) return false;
        if (string.Equals(loginId, _guestLoginId, StringComparison.OrdinalIgnoreCase)) return true;
        using var idLease = _perLoginId.AttemptAcquire(loginId.ToLowerInvariant());
        return idLease.IsAcquired;
    }

    private static PartitionedRateLimiter<string> Create(int permits, TimeSpan window) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetSlidingWindowLimiter(key,
            _ => new SlidingWindowRateLimiterOptions
            {
                PermitLimit = permits,
                Window = window,
                SegmentsPerWindow = 6,
                QueueLimit = 0,
                AutoReplenishment = true,
            }));

    public void Dispose()
    {
        _perLoginId.Dispose();
        _perAddress.Dispose();
    }
}
