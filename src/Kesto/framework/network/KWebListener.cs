using System.Net;
using System.Text;

namespace Kesto.Network;

/// <summary>
/// An embedded HTTP listener. Every request is handed, on a worker task of its own, to
/// <see cref="ReadDataPost"/> (method "POST") or <see cref="ReadDataGet"/> (any other method),
/// and answered with the status code the handler returns and a UTF-8 body holding that code's
/// name ("OK", "NotFound"; the digits for a code without a name). Handlers run concurrently with
/// each other and with the main thread: they must not touch main-thread state directly. Derive
/// from it to read request data; the base answers 200 to everything.
/// </summary>
public class KWebListener
{
    private HttpListener? _http_listener;

    /// <summary>
    /// Host part of the listening prefix, set before <see cref="StartHttpListener"/>: "*" (the
    /// default) answers on every address of the machine; "127.0.0.1" or "localhost" only on this one.
    /// </summary>
    public string ListenHost { get; set; } = "*";

    /// <summary>An annotation naming a document; nothing reads it.</summary>
    [AttributeUsage(AttributeTargets.All, AllowMultiple = true)]
    public sealed class Document : Attribute
    {
        public string Name;

        public Document(string name) => Name = name;
    }

    /// <summary>
    /// Starts listening for plain HTTP on <paramref name="port"/> at root path "/" and starts the
    /// accept loop on a background task. If the platform refuses (the port is taken, the process
    /// may not listen there), logs "Server Start Fail.", "Please check administrator rights or
    /// port numbers." and the error, and returns false. A listener object is started once.
    /// </summary>
    public bool StartHttpListener(int port)
    {
        if (_http_listener is not null)
        {
            KLogger.WriteWarning("The listener on {0} is already started.", _http_listener.Prefixes.FirstOrDefault());
            return false;
        }

        var listener = new HttpListener();
        try
        {
            listener.Prefixes.Add($"http://{ListenHost}:{port}/");
            listener.Start();
        }
        catch (Exception e) when (e is HttpListenerException or ArgumentException or InvalidOperationException)
        {
            KLogger.WriteError("Server Start Fail.");
            KLogger.WriteError("Please check administrator rights or port numbers.");
            KLogger.WriteError("{0}", e);
            listener.Close();
            return false;
        }

        _http_listener = listener;
        _ = Task.Run(() => AcceptLoop(listener));
        return true;
    }

    /// <summary>Stops listening and releases the port; requests being handled may still be answered.</summary>
    public void Stop() => _http_listener?.Close();

    /// <summary>Handles a request whose method is not "POST" and returns its status code; here 200 without reading anything.</summary>
    protected virtual HttpStatusCode ReadDataGet(HttpListenerContext context) => HttpStatusCode.OK;

    /// <summary>Handles a "POST" request and yields its status code; here a background task yielding 200.</summary>
    protected virtual Task<HttpStatusCode> ReadDataPost(HttpListenerContext context) => Task.Run(() => HttpStatusCode.OK);

    private async Task AcceptLoop(HttpListener listener)
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closed under us: the loop is over.
                return;
            }

            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        HttpStatusCode status;
        try
        {
            status = context.Request.HttpMethod == "POST"
                ? await ReadDataPost(context).ConfigureAwait(false)
                : ReadDataGet(context);
        }
        catch (Exception e)
        {
            // A failed handler still answers, so that the client is not left waiting on the connection.
            Orla.Log.Exception(e, "KWebListener request " + context.Request.HttpMethod + " " + context.Request.Url?.AbsolutePath);
            status = HttpStatusCode.InternalServerError;
        }

        try
        {
            var response = context.Response;
            var body = Encoding.UTF8.GetBytes(status.ToString());
            response.StatusCode = (int)status;
            response.ContentEncoding = Encoding.UTF8;
            response.ContentLength64 = body.Length;
            await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
            response.OutputStream.Close();
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client went away, or a handler already answered itself.
            context.Response.Abort();
        }
    }
}
