/*
 * Runs the ui-icons and preview-ui commands through Program.Run with string writers in place of
 * the console, then checks the exit code, the messages and the files written. Bad arguments must
 * give 2 with a usage text, and a successful run gives 0 with nothing on the error writer.
 */
using Kesto.Vellora.Tools;
using Kesto.Vellora.Tools.content.ui;

namespace Vellora.Tools.Tests.content.ui;

public class UiCommandsTests
{
    [Theory]
    [InlineData(new[] { "ui-icons", "--out" }, "--out needs a folder")]
    [InlineData(new[] { "ui-icons", "--colour" }, "unknown argument --colour")]
    [InlineData(new[] { "preview-ui" }, "a screen is needed")]
    [InlineData(new[] { "preview-ui", "castle" }, "unknown screen castle")]
    [InlineData(new[] { "preview-ui", "hud", "--size", "1280" }, "--size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "preview-ui", "hud", "--frames", "0" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "preview-ui", "hud", "--screenshot" }, "--screenshot needs a file path")]
    public void Bad_arguments_are_named_and_exit_2_before_any_window_opens(string[] args, string message)
    {
        var (output, error) = (new StringWriter(), new StringWriter());

        Assert.Equal(2, Program.Run(args, output, error));

        Assert.Contains(message, error.ToString());
        Assert.Contains("usage:", error.ToString());
    }

    [Fact]
    public void Ui_icons_writes_one_png_per_icon_and_the_title_into_the_folder_given()
    {
        // The new GUID gives each run a folder that does not exist yet, so the command has to
        // create it and no older files can be counted.
        var folder = Path.Combine(Path.GetTempPath(), "vellora-icons-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (output, error) = (new StringWriter(), new StringWriter());

            Assert.Equal(0, Program.Run(["ui-icons", "--out", folder], output, error));

            Assert.Empty(error.ToString());
            var appIcon = AppIcon.Sizes.Select(size => $"{AppIcon.Name}-{size}.png").Append(AppIcon.Name + ".ico").Append(AppIcon.Name + ".icns");
            // Both sides are sorted because Directory.GetFiles promises no order. Comparing whole
            // lists makes an extra file fail as well as a missing one.
            Assert.Equal(UiIconSet.All.Select(i => i + ".png").Append("GameTitle.png").Concat(appIcon).Order(), Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        }
        finally
        {
            // The folder may be absent if the command failed early, and deleting a missing folder
            // would throw and hide the real failure.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
