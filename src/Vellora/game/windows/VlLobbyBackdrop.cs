using Orla;

namespace Kesto.Vellora;

/// <summary>
/// The world behind the lobby: a stage's background piece (with its sky) standing still in front of the game's
/// camera, so that the lobby shows the game's own scenery and its popups blur it. It sits on the lobby scene's object
/// and is made the first time the lobby becomes active; the scroller of the piece is removed, since in the lobby
/// nothing runs and the stage's distance must not change. Main thread only.
/// </summary>
public class VlLobbyBackdrop : Component
{
    /// <summary>The background template shown (a stage's piece); none shows nothing.</summary>
    public SceneObject? Template;

    private SceneObject? _world;

    /// <summary>The world made from <see cref="Template"/>, once the lobby has been shown.</summary>
    public SceneObject? World => SceneObject.IsAlive(_world) ? _world : null;

    /// <summary>Makes the world the first time.</summary>
    protected override void OnActivate()
    {
        if (World is not null || Template is null || !SceneObject.IsAlive(Template))
            return;
        // Made under a hidden holder, so that the piece's scroller never runs a hook before it is removed.
        var holder = SceneObject.Create("LobbyWorld", Transform);
        holder.SetActive(false);
        var piece = SceneObject.Instantiate(Template, holder.Transform);
        foreach (var scroller in piece.GetComponentsInChildren<Parallax>(includeInactive: true))
            scroller.SceneObject.RemoveComponent(scroller);
        holder.SetActive(true);
        _world = holder;
    }
}
