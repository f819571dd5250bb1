using SchoolServer.Storage;

namespace SchoolServer.Admin;

/// <summary>The store opened for one admin command, with the guest account in place.</summary>
internal sealed class AdminSession : IDisposable
{
    public AdminSession(SchoolServerOptions settings)
    {
        Store = SchoolStores.Open(settings, TimeProvider.System);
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

    public ISchoolStore Store { get; }

    public void Dispose() => Store.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
