using Kesto.Vellora.Tools.quiz;

namespace Kesto.Vellora.Tools;

/// <summary>Content tools for authors.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var rest = args.Skip(1).ToList();
        switch (args.FirstOrDefault())
        {
            case BuildQuizWorkbookCommand.Name:
                return BuildQuizWorkbookCommand.Run(rest, Console.Out, Console.Error);
            case ImportQuizCommand.Name:
                return ImportQuizCommand.Run(rest, Console.Out, Console.Error);
            default:
                Console.Error.WriteLine("usage: vellora-tools <command> ...");
                Console.Error.WriteLine("  " + BuildQuizWorkbookCommand.Usage);
                Console.Error.WriteLine("  " + ImportQuizCommand.Usage);
                return 2;
        }
    }
}
