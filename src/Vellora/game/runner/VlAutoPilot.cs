using System.Numerics;
using Orla;

namespace Kesto.Vellora;

/// <summary>
/// Steers the runner by itself through the keys the player uses (A/left arrow and D/right arrow, held through
/// <see cref="Input.SetKey"/>, seen from the next frame). While a question is open it heads for the lane of the
/// correct answer (<see cref="eAutoPilotMode.Correct"/>) or of a wrong one (<see cref="eAutoPilotMode.Wrong"/>), so
/// that it is in that lane when the answers reach it; otherwise for the lane with the most gold ahead; always around
/// the obstacles it can avoid. <see cref="eAutoPilotMode.Idle"/> does not steer. Main thread only.
/// </summary>
/// <remarks>
/// Each frame it plans over the next <see cref="Horizon"/> metres on a grid of 0.1 m along and across the track: the
/// runner moves 1 m sideways per metre run (its sideways speed is its running speed), obstacles cost, gold and the
/// chosen answer's lane at the answers' arrival pay; the cheapest path gives the key to hold. A hit never loses an
/// answer (the answers reach the runner on their own clock), so the answer's lane is worth more than a hit.
/// </remarks>
public class VlAutoPilot : VlBaseObject
{
    /// <summary>How the autopilot steers.</summary>
    public eAutoPilotMode Mode = eAutoPilotMode.Correct;

    /// <summary>Metres ahead the autopilot plans over.</summary>
    public float Horizon = 50f;

    private const int MaxRows = 600;
    private const float RunnerHalfWidth = 0.3f;
    private const float RunnerHalfLength = 0.3f;
    private const float Margin = 0.15f;
    private const float HitCost = 20000f;
    private const float HitCostInAnswerLane = 100f;
    private const float Forbidden = 1e9f;
    private const float AnswerBand = 0.5f;
    private const float PullDeadZone = 0.3f;
    private const float CoinReward = 200f;
    private const float AnswerReward = 5000f;
    private const float AnswerPull = 1f;
    private const float MoveCost = 0.5f;
    private const float MinZ = -1.5f;
    private const float MaxZ = 2.45f;

    private readonly List<VlTrapObject> _traps = new();
    private readonly List<VlPickObject> _pickups = new();
    private readonly List<VlTrapObject> _cloneTraps = new();
    private readonly List<VlPickObject> _clonePickups = new();
    private float[] _cost = [];
    private bool[] _blocked = [];
    private float[] _value = [];
    private int _rows;
    private int _columns;
    private int _kMin;
    private float _step;
    private float _z0;
    private int _steer;

    /// <summary>The key the autopilot holds: 1 left, −1 right, 0 none.</summary>
    public int Steering => _steer;

    /// <summary>
    /// The z the runner passes through on the path planned last, one per frame ahead (over the planning horizon), with
    /// each cell's own cost; empty before the first plan.
    /// </summary>
    public List<(float Z, float Cost)> PlannedPath()
    {
        var path = new List<(float, float)>();
        if (_rows == 0 || _columns == 0)
            return path;
        var c = -_kMin;
        for (var r = 0; r < _rows; r++)
        {
            path.Add((ZOf(c), _cost[r * _columns + c]));
            if (r + 1 == _rows)
                break;
            var next = (r + 1) * _columns;
            var best = c;
            var bestValue = _value[next + c];
            if (Side(next, c - 1) < bestValue)
                (best, bestValue) = (c - 1, Side(next, c - 1));
            if (Side(next, c + 1) < bestValue)
                best = c + 1;
            c = best;
        }

        return path;
    }

    /// <summary>Adds an autopilot in <paramref name="mode"/> to the stage's scene object (or returns the one there, set to the mode).</summary>
    public static VlAutoPilot Attach(VlScene_MainGame stage, eAutoPilotMode mode)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var pilot = stage.SceneObject.GetComponent<VlAutoPilot>() ?? stage.SceneObject.AddComponent<VlAutoPilot>();
        pilot.Mode = mode;
        return pilot;
    }

    /// <summary>Releases the keys it holds.</summary>
    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        Hold(0);
    }

    /// <summary>
    /// After every component's frame (the world and the runner have moved), plans and holds the key for the next
    /// frame; while the runner is pushed back after a hit it heads straight for the lane of its answer (the runner
    /// steers then too); nothing while the stage does not run or the world does not move forward.
    /// </summary>
    protected override void OnAfterFrame()
    {
        var stage = Scene_MainGame;
        var runner = stage?.MainActor;
        var step = stage is null ? 0f : stage.BGMoveSpeed * VlScene_MainGame.DeltaTime;
        if (Mode == eAutoPilotMode.Idle || stage is null || runner is null)
        {
            Hold(0);
            return;
        }

        if (runner.IsDamage)
        {
            Hold(TowardsAnswer(stage, runner.Transform.Position.Z, MathF.Abs(step)));
            return;
        }

        if (!(step > 1e-4f))
        {
            Hold(0);
            return;
        }

        Hold(Plan(stage, runner, step, VlScene_MainGame.DeltaTime));
    }

    // The key towards the lane of the answer this pilot takes (1 left, -1 right), 0 when there is none or it is there.
    private int TowardsAnswer(VlScene_MainGame stage, float runnerZ, float step)
    {
        var quiz = stage.Quiz;
        if (quiz is null || !quiz.IsQuestionShown || !VlAnswer.s_onTrigger || quiz.CurrentQuizData is not { } current)
            return 0;
        float? target = null;
        foreach (var answer in quiz.CurrentAnswers)
        {
            if (!SceneObject.IsAlive(answer) || string.Equals(answer.Text, current.Answer, StringComparison.CurrentCulture) != (Mode == eAutoPilotMode.Correct))
                continue;
            var z = Math.Clamp(answer.Transform.Position.Z, MinZ, MaxZ);
            if (target is null || MathF.Abs(z - runnerZ) < MathF.Abs(target.Value - runnerZ))
                target = z;
        }

        if (target is not { } goal || MathF.Abs(goal - runnerZ) <= Math.Max(step, AnswerBand * 0.5f))
            return 0;
        return goal > runnerZ ? 1 : -1;
    }

    // The key to hold next frame: the first move of the cheapest path over the horizon. Row r is the state r frames
    // from now (the world then has come r steps closer); column k is the runner at z0 + k steps, a step being what
    // the world moves in a frame, since the runner moves sideways as fast as it runs.
    private int Plan(VlScene_MainGame stage, VlMainActor runner, float step, float frameSeconds)
    {
        var position = runner.Transform.Position;
        var z0 = position.Z;
        _kMin = -(int)MathF.Floor((z0 - MinZ) / step + 1e-4f);
        var kMax = (int)MathF.Floor((MaxZ - z0) / step + 1e-4f);
        _columns = kMax - _kMin + 1;
        _rows = Math.Clamp((int)(Horizon / step) + 1, 2, MaxRows);
        _step = step;
        _z0 = z0;
        var size = _rows * _columns;
        if (_cost.Length < size)
        {
            _cost = new float[size];
            _value = new float[size];
            _blocked = new bool[size];
        }

        Array.Clear(_cost, 0, size);
        Array.Clear(_blocked, 0, size);
        MarkObstacles(stage, position.X);
        AddGold(stage, position.X);
        var hitLane = AddAnswers(stage, z0, frameSeconds);
        AddHits(hitLane);

        // Backward over the rows: each cell's value is its cost plus the cheapest of the three cells it can reach.
        var last = (_rows - 1) * _columns;
        Array.Copy(_cost, last, _value, last, _columns);
        for (var r = _rows - 2; r >= 0; r--)
        {
            var row = r * _columns;
            var next = row + _columns;
            for (var c = 0; c < _columns; c++)
            {
                _value[row + c] = _cost[row + c] + Math.Min(_value[next + c], Math.Min(Side(next, c - 1), Side(next, c + 1)));
            }
        }

        var column = -_kMin;
        var stay = _value[_columns + column];
        var left = Side(_columns, column + 1);
        var right = Side(_columns, column - 1);
        if (left < stay && left <= right)
            return 1;
        if (right < stay)
            return -1;
        return 0;
    }

    // The value of moving sideways into a cell of the row starting at index row: an obstacle is never entered from the
    // side (the physics pushes the runner back out); running into one head-on is a hit, priced by the cell itself.
    private float Side(int row, int column) =>
        column < 0 || column >= _columns || _blocked[row + column] ? Forbidden : _value[row + column] + MoveCost;

    private float ZOf(int column) => _z0 + (column + _kMin) * _step;

    // A hit stops the runner where it is; inside the lane it is heading for, the answers still reach it there.
    private void AddHits(float? hitLane)
    {
        var size = _rows * _columns;
        for (var i = 0; i < size; i++)
        {
            if (_blocked[i])
                _cost[i] += hitLane is { } t && MathF.Abs(ZOf(i % _columns) - t) <= AnswerBand ? HitCostInAnswerLane : HitCost;
        }
    }

    private void MarkObstacles(VlScene_MainGame stage, float runnerX)
    {
        CollectUnderStage(stage, _traps, _cloneTraps);
        foreach (var trap in _traps)
        {
            var collider = trap.GetComponent<BoxCollider>();
            if (collider is null || !collider.IsActiveAndEnabled || collider.IsTrigger)
                continue;
            var bounds = collider.Bounds;
            MarkBlocked(bounds.Min.X - runnerX - RunnerHalfLength - Margin, bounds.Max.X - runnerX + RunnerHalfLength + Margin,
                bounds.Min.Z - RunnerHalfWidth - Margin, bounds.Max.Z + RunnerHalfWidth + Margin);
        }
    }

    private void AddGold(VlScene_MainGame stage, float runnerX)
    {
        CollectUnderStage(stage, _pickups, _clonePickups);
        var reach = VlLayoutKind.CoinRadius + RunnerHalfWidth - Margin;
        foreach (var pickup in _pickups)
        {
            if (!pickup.IsShown || !pickup.IsActiveAndEnabled)
                continue;
            var p = pickup.Transform.Position;
            var row = (int)MathF.Round((p.X - runnerX) / _step);
            if (row < 0 || row >= _rows)
                continue;
            for (var c = 0; c < _columns; c++)
            {
                if (MathF.Abs(ZOf(c) - p.Z) <= reach)
                    _cost[row * _columns + c] -= CoinReward;
            }
        }
    }

    // The chosen answer's lane pays at the answers' arrival and pulls the runner towards it before. Returns the lane's z
    // where a hit is worth taking, or null.
    private float? AddAnswers(VlScene_MainGame stage, float runnerZ, float frameSeconds)
    {
        var quiz = stage.Quiz;
        if (quiz is null || !quiz.IsQuestionShown || !VlAnswer.s_onTrigger || quiz.CurrentQuizData is not { } current)
            return null;
        VlAnswer? target = null;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var answers = quiz.CurrentAnswers;
        for (var i = 0; i < answers.Count; i++)
        {
            var answer = answers[i];
            if (!SceneObject.IsAlive(answer))
                continue;
            var correct = string.Equals(answer.Text, current.Answer, StringComparison.CurrentCulture);
            if (correct != (Mode == eAutoPilotMode.Correct))
                continue;
            // Of two wrong answers, the nearer.
            if (target is null || MathF.Abs(answer.Transform.Position.Z - runnerZ) < MathF.Abs(target.Transform.Position.Z - runnerZ))
                target = answer;
        }

        if (target is null)
            return null;
        var targetZ = Math.Clamp(target.Transform.Position.Z, MinZ, MaxZ);
        // The runner takes an answer as soon as their boxes touch: from then until the answer has passed it must be in
        // the lane, and it is pulled towards the lane before.
        var reach = (target.GetComponent<BoxCollider>()?.Bounds.Extents.X ?? 0.5f) + RunnerHalfLength + Margin;
        var first = RowAt(target.SecondsUntilAhead(reach), frameSeconds);
        var through = RowAt(target.SecondsUntilAhead(-reach), frameSeconds);
        for (var r = 0; r <= Math.Min(through, _rows - 1); r++)
        {
            for (var c = 0; c < _columns; c++)
            {
                var off = MathF.Abs(ZOf(c) - targetZ);
                var index = r * _columns + c;
                if (r >= first)
                    _cost[index] += off <= AnswerBand ? (r == first ? -AnswerReward : 0f) : AnswerReward;
                else
                    _cost[index] += AnswerPull * Math.Max(0f, off - PullDeadZone);
            }
        }

        // Only once the answers run on their own clock does a hit cost no answer; before, they are pushed back with the world.
        return target.IsLabelShown ? targetZ : null;
    }

    // The row of the frame that many stage seconds ahead; the last row for anything beyond the horizon.
    private int RowAt(float seconds, float frameSeconds)
    {
        var rows = seconds / frameSeconds;
        return rows < _rows - 1 ? Math.Max(1, (int)rows) : _rows - 1;
    }

    // The stage's objects of a kind: under the background and under its clone.
    private static void CollectUnderStage<T>(VlScene_MainGame stage, List<T> into, List<T> scratch)
        where T : class
    {
        into.Clear();
        scratch.Clear();
        if (SceneObject.IsAlive(stage.Background))
            stage.Background!.GetComponentsInChildren(into);
        var clones = stage.BackgroundInfo.CloneRoot;
        if (clones is not null && SceneObject.IsAlive(clones.SceneObject))
        {
            clones.SceneObject.GetComponentsInChildren(scratch);
            into.AddRange(scratch);
        }
    }

    // Marks the cells whose distance ahead lies in from..to and whose z lies in zFrom..zTo as blocked.
    private void MarkBlocked(float from, float to, float zFrom, float zTo)
    {
        var r0 = Math.Max(0, (int)MathF.Floor(from / _step));
        var r1 = Math.Min(_rows - 1, (int)MathF.Ceiling(to / _step));
        if (r1 < r0)
            return;
        for (var c = 0; c < _columns; c++)
        {
            var z = ZOf(c);
            if (z < zFrom || z > zTo)
                continue;
            for (var r = r0; r <= r1; r++)
                _blocked[r * _columns + c] = true;
        }
    }

    /// <summary>
    /// Reports the keys it holds again. A window's backend reports the keyboard's state every frame, which would
    /// release them; called after the backend's poll, the autopilot's keys win.
    /// </summary>
    public void ReassertKeys()
    {
        if (_steer == 0)
            return;
        Input.SetKey(Key.Left, _steer > 0);
        Input.SetKey(Key.Right, _steer < 0);
    }

    private void Hold(int steer)
    {
        if (_steer == steer)
            return;
        _steer = steer;
        Input.SetKey(Key.Left, steer > 0);
        Input.SetKey(Key.Right, steer < 0);
    }
}
