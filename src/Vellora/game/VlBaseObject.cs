namespace Kesto.Vellora;

/// <summary>
/// Base of the game's scene-object components (quiz, answers, pickups, obstacles, effects and the effect
/// manager): shortcuts to the root and the two scenes, and the game's own <see cref="Destroy()"/> hook.
/// </summary>
/// <remarks>
/// The hook hides the framework's <see cref="KObject.Destroy()"/> rather than overriding it: a game object
/// whose hook does nothing (the default) or only hides a part of it is still destroyed by a caller that
/// asks the framework base for destruction.
/// </remarks>
public class VlBaseObject : KObject
{
    /// <summary>The game root, <see cref="VlRoot.Instance"/>; null before a root was created.</summary>
    public VlRoot? Root => VlRoot.Instance;

    /// <summary>The root's lobby scene, or null.</summary>
    public VlScene_Lobby? Scene_Lobby => VlRoot.Instance?.Scene_Lobby;

    /// <summary>The root's main-game scene, or null.</summary>
    public VlScene_MainGame? Scene_MainGame => VlRoot.Instance?.Scene_MainGame;

    /// <summary>
    /// The game's removal hook, called by the game when it is done with this object (a taken answer, a taken
    /// pickup, a struck obstacle). The base does nothing; <see cref="KObject.Destroy()"/> still destroys.
    /// </summary>
    public new virtual void Destroy()
    {
    }
}
