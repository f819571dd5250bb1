namespace SchoolServer;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("usage: schoolserver serve|admin ...");
        return 0;
    }
}
