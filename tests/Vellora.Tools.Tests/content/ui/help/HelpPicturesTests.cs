/*
 * Checks that each help page has a picture of the expected size at the path the help window loads
 * it from, and that the help-pictures command answers bad arguments with exit code 2 and a message
 * naming the problem.
 */
using Kesto.Vellora.Tools;
using Kesto.Vellora.Tools.content.ui;
using Kesto.Vellora.Tools.content.ui.help;

namespace Vellora.Tools.Tests.content.ui.help;

public class HelpPicturesTests
{
    [Fact]
    public void Each_help_page_ships_its_picture_at_the_size_the_command_takes_it()
    {
        for (var page = 0; page < HelpPictureScenes.PageCount; page++)
        {
            var file = Path.Combine(RepoPaths.Root, "src", "Vellora", "Assets", "Resources", HelpWindowBuilder.PicturePath(page) + ".png");
            Assert.True(File.Exists(file), file);
            // PictureSize is cast to whole pixels because ReadPngSize returns integers. The file
            // name comes from HelpWindowBuilder, so the window and the shipped files cannot drift
            // apart unnoticed.
            Assert.Equal(((int)HelpPictureScenes.PictureSize.X, (int)HelpPictureScenes.PictureSize.Y), Orla.Texture.ReadPngSize(File.ReadAllBytes(file)));
        }
    }

    [Theory]
    [InlineData(new[] { "help-pictures", "--out" }, "--out needs a path")]
    [InlineData(new[] { "help-pictures", "--size", "10" }, "unknown argument --size")]
    public void Bad_arguments_are_named_and_exit_2_before_any_window_opens(string[] args, string message)
    {
        var (output, error) = (new StringWriter(), new StringWriter());

        Assert.Equal(2, Program.Run(args, output, error));

        Assert.Contains(message, error.ToString());
    }
}
