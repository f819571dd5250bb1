namespace Kesto.Vellora;

/// <summary>
/// An obstacle of the stage layout, placed under the background's trap root. The runner takes a hit when it
/// runs into a scene object carrying this component (or into a child of one). The obstacle's own reactions
/// (its hit effect, flying away from an invincible runner, the slowing zone) are not built yet.
/// </summary>
public class VlTrapObject : VlBaseObject
{
}
