namespace Kesto.Network;

// The shared client's default request headers. Changes apply to every later request of the verbs;
// make them from the main thread, not while requests are being sent from elsewhere.
public static partial class KWebClient
{
    /// <summary>Removes every default header named <paramref name="name"/>, then adds <paramref name="value"/>.</summary>
    public static void SetDefaultHeader(string name, string value) => SetDefaultHeader(name, new[] { value });

    /// <summary>Removes every default header named <paramref name="name"/>, then adds <paramref name="values"/>.</summary>
    public static void SetDefaultHeader(string name, IEnumerable<string> values)
    {
        RemoveDefaultHeader(name, null);
        AddDefaultHeader(name, values);
    }

    /// <summary>Adds <paramref name="value"/> to the default headers under <paramref name="name"/>.</summary>
    public static void AddDefaultHeader(string name, string value) => AddDefaultHeader(name, new[] { value });

    /// <summary>
    /// Adds <paramref name="values"/> to the default headers under <paramref name="name"/>. A name
    /// or value the platform refuses (a body header such as "Content-Type", a line break) is
    /// logged and not added.
    /// </summary>
    public static void AddDefaultHeader(string name, IEnumerable<string> values)
    {
        try
        {
            _http_client.DefaultRequestHeaders.Add(name, values);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            KLogger.WriteError("Default header {0} refused: {1}", name, e.Message);
        }
    }

    /// <summary>Removes every default header named <paramref name="name"/>; <paramref name="value"/> is not used.</summary>
    public static void RemoveDefaultHeader(string name, string? value)
    {
        try
        {
            _http_client.DefaultRequestHeaders.Remove(name);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            KLogger.WriteError("Default header {0} refused: {1}", name, e.Message);
        }
    }
}
