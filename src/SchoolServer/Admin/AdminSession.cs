using SchoolServer.Storage;

namespace SchoolServer.Admin;

/// <summary>The store opened for one admin command, with the guest account in place.</summary>
internal sealed class AdminSession : IDisposable
{
    public AdminSession(SchoolServerOptions settings)
    {
        Store = new SchoolStore(settings);
        try
        {
            Store.EnsureGuestAccount();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public SchoolStore Store { get; }

    public void Dispose() => Store.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
