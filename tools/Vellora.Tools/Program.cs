namespace Kesto.Vellora.Tools;

/// <summary>Content tools for authors.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("usage: vellora-tools <command> ...");
        return args.Length == 0 ? 2 : 0;
    }
}
