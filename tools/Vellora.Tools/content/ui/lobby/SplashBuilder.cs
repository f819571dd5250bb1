using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>
/// Builds the start-up splash: the lobby's sky and hills with the game's title drawn large in the middle; the title
/// fades and grows in, holds, and then title and sky fade into the lobby (<see cref="FadeInOutManager"/>). Place it
/// last on the canvas, over the lobby.
/// </summary>
public static class SplashBuilder
{
    /// <summary>How much larger the title is than on the lobby.</summary>
    public const float TitleScale = 1.4f;

    /// <summary>Seconds each fade takes.</summary>
    public const float FadeSeconds = 0.6f;

    /// <summary>Seconds the title stays fully shown.</summary>
    public const float HoldSeconds = 1.4f;

    /// <summary>Scale the title grows from.</summary>
    public const float TitleStartScale = 0.86f;

    /// <summary>Builds "Splash" under <paramref name="parent"/>, filling it.</summary>
    public static SplashParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Node(parent, "Splash");
        var cover = Node(root, "Cover");
        var coverGroup = cover.AddComponent<OpacityGroup>();
        var blocker = Image(cover, "Blocker", GameUiTheme.Sky, 0f, raycast: true);
        blocker.RaycastTarget = true;
        LobbyMainScreenBuilder.BuildBackdrop(cover);
        var title = LobbyMainScreenBuilder.BuildTitle(root, "TitleBlock", Vector2.Zero, TitleScale);
        Place(RectOf(title), Center, Center, new Vector2(0f, -40f), new Vector2(760f, 250f) * TitleScale);
        var titleGroup = title.AddComponent<OpacityGroup>();
        var splash = root.AddComponent<FadeInOutManager>();
        splash.fadeGroup = titleGroup;
        splash.cover = coverGroup;
        splash.duration = FadeSeconds;
        splash.showImageTIme = HoldSeconds;
        splash.growFrom = TitleStartScale;
        // The splash lies over the lobby in the game's one scene: no other engine scene follows it.
        splash.nextSceneName = string.Empty;
        return new SplashParts(root, splash, title);
    }
}
