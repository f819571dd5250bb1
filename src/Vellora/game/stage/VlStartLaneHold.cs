using Orla;

namespace Kesto.Vellora;

/// <summary>
/// Keeps the runner's starting lane free until the first question has been answered, so that a pupil who does not
/// steer yet meets a question before any obstacle. At set-up the solid obstacles of that lane are taken off the
/// track (inactive: neither shown nor hit), on the background piece and on the clone that follows it; once the
/// first answer is taken (or the second question is asked, when the first passed untaken) each comes back as soon
/// as it is out of the pupil's sight: passed behind the runner, or farther ahead than <see cref="SightMetres"/>, so
/// no obstacle ever appears out of nothing in front of the runner. The stage owns one and calls
/// <see cref="Begin"/> at every set-up and <see cref="Update"/> every frame. Main thread only.
/// </summary>
public sealed class VlStartLaneHold
{
    /// <summary>Metres of track ahead of the runner a pupil can see; an obstacle comes back only beyond them.</summary>
    public const float SightMetres = 45f;

    /// <summary>Metres behind the runner's x an obstacle must be before it counts as passed.</summary>
    public const float PassedMargin = 2f;

    private readonly List<VlTrapObject> _held = [];
    private Parallax? _background;
    private int _lane = -1;
    private bool _cloneSeen;
    private bool _released;

    /// <summary>The obstacles held back now.</summary>
    public IReadOnlyList<VlTrapObject> Held => _held;

    /// <summary>True once the first question has been answered (or passed) and held obstacles may come back.</summary>
    public bool IsReleased => _released;

    /// <summary>
    /// Holds back the solid obstacles under <paramref name="background"/>'s trap root that stand in the lane of world
    /// z <paramref name="runnerZ"/>. Obstacles held by an earlier set-up are forgotten (the stage removed them).
    /// </summary>
    public void Begin(Parallax? background, float runnerZ)
    {
        _held.Clear();
        _background = background;
        _cloneSeen = false;
        _released = false;
        _lane = VlStageLayout.NearestLane(VlStageLayout.CentreLaneZ - runnerZ);
        HoldUnder(background?.TrapRoot, activeOnly: true);
    }

    /// <summary>
    /// One frame: takes the clone's copies of the held obstacles once the clone exists, releases the hold after the
    /// first answer, and brings back each released obstacle that is out of sight of the runner at world x
    /// <paramref name="runnerX"/>.
    /// </summary>
    public void Update(VlScene_MainGame.NStageInfo info, float runnerX)
    {
        if (_lane < 0)
            return;
        if (!_cloneSeen && _background is not null && SceneObject.IsAlive(_background) && _background.Clone is { } clone)
        {
            _cloneSeen = true;
            // The clone is a copy made after set-up: the held obstacles are its only inactive ones.
            foreach (var trap in clone.GetComponentsInChildren<VlTrapObject>(includeInactive: true))
            {
                if (!trap.SceneObject.ActiveSelf && InLane(trap))
                    _held.Add(trap);
            }
        }

        _released |= info.TotalAnswerCount > 0 || info.PrevDiv >= 2f;
        if (!_released)
            return;

        for (var i = _held.Count - 1; i >= 0; i--)
        {
            var trap = _held[i];
            if (!SceneObject.IsAlive(trap))
            {
                _held.RemoveAt(i);
                continue;
            }

            var x = trap.Transform.Position.X;
            var half = VlLayoutKind.Of(trap.TemplateType).Length * 0.5f;
            if (x + half < runnerX - PassedMargin || x - half > runnerX + SightMetres)
            {
                trap.SceneObject.SetActive(true);
                _held.RemoveAt(i);
            }
        }
    }

    private void HoldUnder(Transform? root, bool activeOnly)
    {
        if (root is null || !SceneObject.IsAlive(root.SceneObject))
            return;
        foreach (var trap in root.SceneObject.GetComponentsInChildren<VlTrapObject>(includeInactive: !activeOnly))
        {
            if (!InLane(trap))
                continue;
            trap.SceneObject.SetActive(false);
            _held.Add(trap);
        }
    }

    private bool InLane(VlTrapObject trap) =>
        !VlLayoutKind.Of(trap.TemplateType).IsSlowZone && VlStageLayout.NearestLane(trap.OriginPostion.X) == _lane;
}
