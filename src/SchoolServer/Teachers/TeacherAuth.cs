using System.Net;
using System.Security.Cryptography;
using System.Text;
using SchoolServer.Storage;

namespace SchoolServer.Teachers;

/// <summary>
/// The cookies of the teachers' pages. The session cookie holds a random session id whose hash the database keeps
/// (so any server on the database can answer, and a copy of the database signs nobody in); it is HttpOnly,
/// SameSite=Strict, limited to "/teacher", Secure whenever the request did not come over loopback, and ends with the
/// browser or after the idle timeout. Every form carries an anti-forgery token in the field <see cref="TokenField"/>:
/// for a signed-in teacher it is derived from the session id, which a page of another site cannot read; before
/// sign-in it matches a random cookie of its own. A post whose token does not match is refused with 400.
/// </summary>
internal static class TeacherAuth
{
    /// <summary>The session cookie's name.</summary>
    public const string SessionCookie = "vellora_teacher";

    /// <summary>The cookie behind the sign-in form's token.</summary>
    public const string FormCookie = "vellora_form";

    /// <summary>The hidden field of every form that carries the anti-forgery token.</summary>
    public const string TokenField = "__token";

    /// <summary>The session id the request's cookie carries, or null.</summary>
    public static string? SessionId(HttpContext context) =>
        context.Request.Cookies.TryGetValue(SessionCookie, out string? id) && id is { Length: > 0 and <= 64 } ? id : null;

    /// <summary>The token of a signed-in teacher's forms.</summary>
    public static string SessionToken(string sessionId) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("teacher-form:" + sessionId)));

    /// <summary>The sign-in form's token, setting its cookie when the browser has none yet.</summary>
    public static string SignInToken(HttpContext context)
    {
        if (context.Request.Cookies.TryGetValue(FormCookie, out string? token) && token is { Length: 32 }) return token;
        token = RandomNumberGenerator.GetHexString(32, lowercase: true);
        context.Response.Cookies.Append(FormCookie, token, Options(context));
        return token;
    }

    /// <summary>
    /// True when the form's token is the one expected: for the sign-in form the sign-in cookie's (a stale session
    /// cookie left from an expired session must not stand in the way), for every other form the session's.
    /// Compared in constant time.
    /// </summary>
    public static bool TokenMatches(HttpContext context, IFormCollection form, bool signIn)
    {
        string given = form.TryGetValue(TokenField, out var values) ? values.ToString() : "";
        string? expected = !signIn ? SessionId(context) is { } session ? SessionToken(session) : null
            : context.Request.Cookies.TryGetValue(FormCookie, out string? cookie) && cookie is { Length: 32 } ? cookie : null;
        return expected is not null && given.Length == expected.Length &&
               CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(given), Encoding.ASCII.GetBytes(expected));
    }

    /// <summary>Sets the session cookie after a sign-in and drops the sign-in form's cookie.</summary>
    public static void StartSession(HttpContext context, string sessionId)
    {
        context.Response.Cookies.Append(SessionCookie, sessionId, Options(context));
        context.Response.Cookies.Delete(FormCookie, Options(context));
    }

    /// <summary>Removes the session cookie.</summary>
    public static void EndSession(HttpContext context) => context.Response.Cookies.Delete(SessionCookie, Options(context));

    /// <summary>The signed-in teacher, or null when the request has no live session of an enabled teacher.</summary>
    public static Teacher? Teacher(HttpContext context, ITeacherStore store) =>
        SessionId(context) is { } id ? store.OpenTeacherSession(id) : null;

    private static CookieOptions Options(HttpContext context) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = context.Request.IsHttps || !IsLoopback(context.Connection.RemoteIpAddress),
        Path = "/teacher",
        IsEssential = true,
    };

    private static bool IsLoopback(IPAddress? address) => address is not null && IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);
}
