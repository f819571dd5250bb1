using System.Net;
using System.Net.Http;

namespace Kesto.Network;

// Long polling and the chunked binary upload.
public static partial class KWebClient
{
    /// <summary>Largest piece the binary upload writes to the request at once (1 MiB).</summary>
    public const int UPLOAD_PIECE_SIZE = 0x100000;

    private static readonly object s_UploaderLock = new();
    private static HttpClient? _web_client;

    /// <summary>
    /// GETs <paramref name="url"/> on a fresh client with no time limit, completes as soon as the
    /// response headers arrive, then reads the body as text. The default headers are not sent.
    /// Errors, an error status among them (<see cref="HttpRequestException"/>), end the task with
    /// the error; client and response are
    /// released in every case.
    /// </summary>
    public static async Task<string> LongPollingAsync(string url)
    {
        using var client = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// One upload attempt: POSTs <paramref name="data"/> to <paramref name="url"/> with the header
    /// "Content_Type" set to <paramref name="contentType"/>, writing it in pieces of at most
    /// <see cref="UPLOAD_PIECE_SIZE"/> bytes, each awaited before the next. After each piece
    /// <paramref name="progress"/> gets the bytes written so far; it runs on the main thread, in
    /// order, when the upload was started there, otherwise on the thread that wrote the piece. Logs "BinaryUpload Try", then "BinaryUpload Complate" and
    /// yields true once the server accepted the data with a success status. A transfer or status
    /// failure logs "BinaryUpload Fail : " with the error and yields false; any other error
    /// (a malformed address, for one) ends the task with that error.
    /// </summary>
    public static async Task<bool> BinaryUpload(string url, string contentType, byte[] data, Action<KUploadProgress> progress)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(progress);
        var uploader = GetUploader();
        KLogger.Write("BinaryUpload Try");
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url)
            {
                Content = new PiecewiseContent(data, ForwardTo(progress)),
            };
            request.Headers.TryAddWithoutValidation(CONTENT_TYPE, contentType);
            using var response = await uploader.SendAsync(request).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
        }
        catch (Exception e) when (IsTransferError(e))
        {
            KLogger.WriteError("BinaryUpload Fail : {0}", e);
            return false;
        }

        KLogger.Write("BinaryUpload Complate");
        return true;
    }

    /// <summary>
    /// Uploads as <see cref="BinaryUpload(string, string, byte[], Action{KUploadProgress})"/> until an
    /// attempt succeeds or the retries are used up: a retry count of n allows at most n + 1
    /// attempts, a count of 0 or less one. Attempts follow each other at once. Yields whether one
    /// succeeded.
    /// </summary>
    public static async Task<bool> BinaryUpload(string url, string contentType, byte[] data, int retryCount, Action<KUploadProgress> progress)
    {
        for (var attempt = 0; ; attempt++)
        {
            if (await BinaryUpload(url, contentType, data, progress).ConfigureAwait(false))
                return true;
            if (attempt >= retryCount)
                return false;
        }
    }

    private static HttpClient GetUploader()
    {
        lock (s_UploaderLock)
            return _web_client ??= new HttpClient(CreateHandler());
    }

    // A timeout surfaces as a cancellation, since no caller token is ever passed.
    private static bool IsTransferError(Exception e) =>
        e is HttpRequestException or TaskCanceledException or IOException;

    private static Action<KUploadProgress> ForwardTo(Action<KUploadProgress> progress)
    {
        // Started on the main thread, the reports go back there in order; otherwise they run where
        // the pieces are written.
        if (!KWebThreading.OnMainThread)
            return progress;
        return report => KWebThreading.PostToMainThread(() => progress(report));
    }

    /// <summary>The upload body: written in pieces, each reported once it is written.</summary>
    private sealed class PiecewiseContent(byte[] data, Action<KUploadProgress> progress) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            var sent = 0;
            while (sent < data.Length)
            {
                var piece = Math.Min(UPLOAD_PIECE_SIZE, data.Length - sent);
                await stream.WriteAsync(data.AsMemory(sent, piece)).ConfigureAwait(false);
                sent += piece;
                progress(new KUploadProgress(sent, data.Length));
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = data.Length;
            return true;
        }
    }
}
