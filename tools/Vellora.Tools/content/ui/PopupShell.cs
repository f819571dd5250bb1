using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// The frame every popup shares, as the framework's message box has it: a full-screen dim layer that catches the
/// pointer (the popup's root, hidden until opened), a warm-white rounded panel with a soft shadow in its centre,
/// and a coloured title tab sitting on the panel's top edge.
/// </summary>
public static class PopupShell
{
    /// <summary>Height of the title tab; half of it rises above the panel.</summary>
    public const float HeaderHeight = 72f;

    /// <summary>
    /// Builds the popup root <paramref name="name"/> (filling <paramref name="parent"/>, inactive) and its "Panel" of
    /// <paramref name="panelSize"/>; with a <paramref name="koreanTitle"/>, a "Panel/Header" tab with "Panel/Header/Title"
    /// reading the Korean title in bold and the English one beside it. Returns the root; the panel is its child "Panel".
    /// </summary>
    public static SceneObject Build(SceneObject parent, string name, Vector2 panelSize, string? koreanTitle, string? englishTitle,
        Color headerColor, out SceneObject panel)
    {
        var root = SceneObject.Create(name, parent.Transform);
        var dim = root.AddComponent<UiImage>();
        Stretch(dim.Rect);
        dim.Color = GameUiTheme.Dim;
        dim.RaycastTarget = true;

        panel = Panel(root, "Panel", GameUiTheme.Panel, GameUiTheme.CornerRadius + 4f, 1.4f, catchesPointer: true);
        Place(panel, Center, Vector2.Zero, panelSize);
        if (koreanTitle != null)
        {
            var header = Panel(panel, "Header", headerColor, HeaderHeight / 2f, 0.8f);
            Place(RectOf(header), TopCenter, Center, Vector2.Zero, new Vector2(MathF.Min(panelSize.X - 80f, 420f), HeaderHeight));
            // White on the blue and green tabs; ink on a light one (the yellow of the stage choice), where white would not read.
            var ink = GameUiTheme.TextOn(headerColor);
            var text = ink == GameUiTheme.OnColor ? Title(koreanTitle, englishTitle) : "<b>" + koreanTitle + "</b>" + (englishTitle == null ? string.Empty : "  " + englishTitle);
            var title = Label(header, "Title", text, GameUiTheme.TitleSize - 8f, ink);
            Stretch(title.Rect, 16f, 0f, 16f, 2f);
        }

        root.SetActive(false);
        return root;
    }

    /// <summary>The Korean title in bold markup and the English one a shade lighter beside it, for titles on coloured tabs.</summary>
    public static string Title(string korean, string? english) =>
        english == null ? "<b>" + korean + "</b>" : "<b>" + korean + "</b>  <color=#E6F0FF>" + english + "</color>";
}
