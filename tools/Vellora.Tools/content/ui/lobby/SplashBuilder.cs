using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>
/// Builds the start-up splash: the lobby's sky and hills with the game's title drawn large in the middle, which
/// fades into the lobby. Place it last on the canvas, over the lobby.
/// </summary>
public static class SplashBuilder
{
    /// <summary>How much larger the title is than on the lobby.</summary>
    public const float TitleScale = 1.4f;

    /// <summary>Builds "Splash" under <paramref name="parent"/>, filling it.</summary>
    public static SplashParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Node(parent, "Splash");
        var group = root.AddComponent<OpacityGroup>();
        var blocker = Image(root, "Blocker", GameUiTheme.Sky, 0f, raycast: true);
        blocker.RaycastTarget = true;
        LobbyMainScreenBuilder.BuildBackdrop(root);
        var title = LobbyMainScreenBuilder.BuildTitle(root, "TitleBlock", Vector2.Zero, TitleScale);
        Place(RectOf(title), Center, Center, new Vector2(0f, -40f), new Vector2(760f, 250f) * TitleScale);
        var titleGroup = title.AddComponent<OpacityGroup>();
        var splash = root.AddComponent<VlSplashScreen>();
        splash.Group = group;
        splash.Title = titleGroup;
        return new SplashParts(root, splash, title);
    }
}
