using Orla;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// Makes the help popup's look (<see cref="HelpPopupBuilder"/>) the help window: attaches <see cref="VlWindow_Help"/>
/// with its picture, text and the five page pictures (made by the help-pictures command), and binds previous and next
/// to the ring of pages and close to the in-game window's continue and the help's own exit.
/// </summary>
public static class HelpWindowBuilder
{
    /// <summary>Resource folder of the page pictures.</summary>
    public const string PictureFolder = "Textures/Help";

    /// <summary>The resource path of page <paramref name="index"/> (0 to 4): "Textures/Help/HelpPage1" ….</summary>
    public static string PicturePath(int index) => PictureFolder + "/HelpPage" + (index + 1);

    /// <summary>
    /// Attaches and wires the help window on the help popup's root and binds its buttons. The popup root stays hidden
    /// until the in-game window opens it; on close, <paramref name="mainGame"/>, when given, runs
    /// <paramref name="closeOperation"/> (by default continue, which resumes the stage) before the help hides itself.
    /// </summary>
    public static VlWindow_Help Attach(HelpPopupParts help, VlWindow_MainGame? mainGame, string closeOperation = nameof(VlWindow_MainGame.OnClick_Continue))
    {
        ArgumentNullException.ThrowIfNull(help);
        var window = help.Root.AddComponent<VlWindow_Help>();
        window.CurrentImage = help.PageImage;
        window.Tx_Explanation = help.PageText;
        window.Sprites = Enumerable.Range(0, window.MaxIndex).Select(i => ResourceStore.Load<Texture>(PicturePath(i))).ToArray();
        help.PageText.Text = VlWindow_Help.PageTexts[0];
        help.PageImage.Texture = window.Sprites[0];
        Bind(help.Previous, window, nameof(VlWindow_Help.OnClickNextImage), boolArgument: false);
        Bind(help.Next, window, nameof(VlWindow_Help.OnClickNextImage), boolArgument: true);
        if (mainGame is not null)
            Bind(help.Close, mainGame, closeOperation);
        Bind(help.Close, window, nameof(VlWindow_Help.OnClickExit));
        return window;
    }
}
