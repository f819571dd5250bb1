using Kesto.Vellora.Tools.content;
using Kesto.Vellora.Tools.content.ui;
using Kesto.Vellora.Tools.content.ui.help;
using Kesto.Vellora.Tools.layout;
using Kesto.Vellora.Tools.quiz;
using Kesto.Vellora.Tools.sound;
using Kesto.Vellora.Tools.voice;

namespace Kesto.Vellora.Tools;

/// <summary>Content tools for authors.</summary>
public static class Program
{
    /// <summary>
    /// Runs the command named by the first argument. No argument, "-h" or "--help" prints the
    /// usage and returns 0; an unknown command is named on the error output with the usage and
    /// returns 2; otherwise the command's own exit code.
    /// </summary>
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>As <see cref="Main"/>, writing to the given output and error writers.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var rest = args.Skip(1).ToList();
        switch (args.FirstOrDefault())
        {
            case BuildQuizWorkbookCommand.Name:
                return BuildQuizWorkbookCommand.Run(rest, output, error);
            case ImportQuizCommand.Name:
                return ImportQuizCommand.Run(rest, output, error);
            case ContentCommand.Name:
                return ContentCommand.Run(rest, output, error);
            case UiIconsCommand.Name:
                return UiIconsCommand.Run(rest, output, error);
            case PreviewUiCommand.Name:
                return PreviewUiCommand.Run(rest, output, error);
            case HelpPicturesCommand.Name:
                return HelpPicturesCommand.Run(rest, output, error);
            case SoundsCommand.Name:
                return SoundsCommand.Run(rest, output, error);
            case LayoutCommand.Name:
                return LayoutCommand.Run(rest, output, error);
            case VoicesCommand.Name:
                return VoicesCommand.Run(rest, output, error);
            case null or "-h" or "--help":
                WriteUsage(output);
                return 0;
            default:
                error.WriteLine("unknown command \"" + args[0] + "\"");
                WriteUsage(error);
                return 2;
        }
    }

    private static void WriteUsage(TextWriter writer)
    {
        writer.WriteLine("usage: vellora-tools <command> ...");
        writer.WriteLine("  " + BuildQuizWorkbookCommand.Usage);
        writer.WriteLine("  " + ImportQuizCommand.Usage);
        writer.WriteLine("  " + UiIconsCommand.Usage);
        writer.WriteLine("  " + PreviewUiCommand.Usage);
        writer.WriteLine("  " + HelpPicturesCommand.Usage);
        writer.WriteLine("  " + ContentCommand.Usage);
        writer.WriteLine("  " + SoundsCommand.Usage);
        writer.WriteLine("  " + LayoutCommand.Usage);
        writer.WriteLine("  " + VoicesCommand.Usage);
        writer.WriteLine("\"<command> --help\" describes a command.");
    }
}
