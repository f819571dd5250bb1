using Orla;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>Builds the whole in-game window: the HUD and its popups, ready for the window component and its bindings.</summary>
public static class MainGameWindowBuilder
{
    /// <summary>The window object's name (the window is found by its class name, which it carries).</summary>
    public const string RootName = "VlWindow_MainGame";

    /// <summary>Builds "VlWindow_MainGame" under <paramref name="parent"/> (normally the scene's canvas), filling it.</summary>
    public static MainGameWindowParts Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = UiParts.Node(parent, RootName);
        var hud = MainGameHudBuilder.Build(root);
        var help = HelpPopupBuilder.Build(root);
        var pause = PausePopupBuilder.Build(root);
        var result = ResultPopupBuilder.Build(root);
        // The ranking notice opens over the result (its trophy), so it comes last and draws on top.
        var rank = RankInfoPopupBuilder.Build(root);
        return new MainGameWindowParts(root, hud, rank, help, pause, result);
    }
}
