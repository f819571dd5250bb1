using System.Net;
using System.Threading.RateLimiting;

namespace SchoolServer.Api;

/// <summary>
/// Limits login attempts per login ID, and failed login attempts per client address, with sliding
/// windows. A whole school usually reaches the server from one address behind its router, so
/// successful logins there cost nothing: only guessing uses up the address's window. The shared
/// guest ID is limited only per address: a whole class signs in as guest at once.
/// </summary>
internal sealed class LoginThrottle : IDisposable
{
    private readonly PartitionedRateLimiter<string> _perLoginId;
    private readonly PartitionedRateLimiter<string> _failuresPerAddress;
    private readonly string _guestLoginId;

    public LoginThrottle(SchoolServerOptions options)
    {
        _guestLoginId = options.GuestLoginId;
        _perLoginId = Create(options.LoginAttemptsPerLoginId, options.LoginWindow);
        _failuresPerAddress = Create(options.LoginAttemptsPerAddress, options.LoginWindow);
    }

    /// <summary>
    /// Admits one attempt before its credentials are checked: false when the address has used up
    /// its failed attempts or the login ID its attempts (the attempt then counts against nothing).
    /// A true answer counts the attempt against the login ID; call <see cref="RecordFailure"/>
    /// when the credentials turn out wrong. Requests checked at the same moment may pass together,
    /// so an address can go over its limit by the number of its requests in flight.
    /// </summary>
    public bool TryAttempt(IPAddress? address, string loginId)
    {
        // Zero permits asks whether the window has any left, without using one.
        using (var lease = _failuresPerAddress.AttemptAcquire(AddressKey(address), 0))
            if (!lease.IsAcquired) return false;
        if (string.Equals(loginId, _guestLoginId, StringComparison.OrdinalIgnoreCase)) return true;
        using var idLease = _perLoginId.AttemptAcquire(loginId.ToLowerInvariant());
        return idLease.IsAcquired;
    }

    /// <summary>Counts a failed attempt (wrong login ID or password) against the address.</summary>
    public void RecordFailure(IPAddress? address)
    {
        using var lease = _failuresPerAddress.AttemptAcquire(AddressKey(address));
    }

    private static string AddressKey(IPAddress? address) => address?.ToString() ?? "unknown";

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
        _failuresPerAddress.Dispose();
    }
}
