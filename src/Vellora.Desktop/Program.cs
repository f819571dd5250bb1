namespace Kesto.Vellora.Desktop;

/// <summary>Desktop entry point.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Orla.Log.Info("Vellora");
        return 0;
    }
}
