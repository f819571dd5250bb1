using System.Net;
using System.Security.Cryptography;
using System.Text;
using SchoolServer.Storage;

namespace SchoolServer.Api;

/// <summary>
/// Limits login attempts per login ID, and failed login attempts per client address, over a
/// sliding window. A whole school usually reaches the server from one address behind its router,
/// so successful logins there cost nothing: only guessing uses up the address's window. The shared
/// guest ID is limited only per address: a whole class signs in as guest at once. The attempts are
/// counted in the database, so the limits hold for every server that shares it; it keeps only
/// hashes of the login IDs and addresses.
/// </summary>
internal sealed class LoginThrottle(ISchoolStore store, SchoolServerOptions options)
{
    /// <summary>
    /// Admits one attempt before its credentials are checked: false when the address has used up
    /// its failed attempts or the login ID its attempts (the attempt then counts against nothing).
    /// A true answer counts the attempt against the login ID; call <see cref="RecordFailureAsync"/>
    /// when the credentials turn out wrong. Failures checked at the same moment may pass together,
    /// so an address can go over its limit by the number of its requests in flight; a login ID cannot.
    /// </summary>
    public Task<bool> TryAttemptAsync(IPAddress? address, string loginId) =>
        store.TryLoginAttemptAsync(AddressKey(address),
            string.Equals(loginId, options.GuestLoginId, StringComparison.OrdinalIgnoreCase) ? null : Key("login:" + loginId.ToLowerInvariant()));

    /// <summary>Counts a failed attempt (wrong login ID or password) against the address.</summary>
    public Task RecordFailureAsync(IPAddress? address) => store.RecordLoginFailureAsync(AddressKey(address));

    private static byte[] AddressKey(IPAddress? address) => Key("address:" + (address?.ToString() ?? "unknown"));

    private static byte[] Key(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));
}
