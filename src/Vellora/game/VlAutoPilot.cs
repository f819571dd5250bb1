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
    public float Horizon = 36f;

    private const float Cell = 0.1f;
    private const float RunnerHalfWidth = 0.3f;
    private const float RunnerHalfLength = 0.3f;
    private const float Margin = 0.15f;
    private const float HitCost = 100f;
    private const float CoinReward = 200f;
    private const float AnswerReward = 5000f;
    private const float AnswerPull = 1f;
    private const float MoveCost = 0.5f;
    private const float MinZ = -1.5f;
    private const float MaxZ = 2.45f;

    private static readonly int s_columns = (int)MathF.Round((MaxZ - MinZ) / Cell) + 1;
    private readonly List<VlTrapObject> _traps = new();
    private readonly List<VlPickObject> _pickups = new();
    private readonly List<VlTrapObject> _cloneTraps = new();
    private readonly List<VlPickObject> _clonePickups = new();
    private float[] _cost = [];
    private float[] _value = [];
    private int _rows;
    private int _steer;

    /// <summary>The key the autopilot holds: 1 left, −1 right, 0 none.</summary>
    public int Steering => _steer;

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

    /// <summary>Plans and holds the key for the next frame.</summary>
    protected override void OnFrame()
    {
        var stage = Scene_MainGame;
        var runner = stage?.MainActor;
        if (Mode == eAutoPilotMode.Idle || stage is null || runner is null || !(VlScene_MainGame.TimeScale > 0f) || runner.IsDamage || !(stage.BGMoveSpeed > 0f))
        {
            Hold(0);
            return;
        }

        Hold(Plan(stage, runner));
    }

    // The key to hold: the first step of the cheapest path over the horizon.
    private int Plan(VlScene_MainGame stage, VlMainActor runner)
    {
        _rows = (int)(Horizon / Cell) + 1;
        var size = _rows * s_columns;
        if (_cost.Length < size)
        {
            _cost = new float[size];
            _value = new float[size];
        }

        Array.Clear(_cost, 0, size);
        var position = runner.Transform.Position;
        AddObstacles(stage, position.X);
        AddGold(stage, position.X);
        AddAnswers(stage);

        // Backward over the rows: each cell's value is its cost plus the cheapest of the three cells it can reach.
        var last = (_rows - 1) * s_columns;
        Array.Copy(_cost, last, _value, last, s_columns);
        for (var r = _rows - 2; r >= 0; r--)
        {
            var row = r * s_columns;
            var next = row + s_columns;
            for (var c = 0; c < s_columns; c++)
            {
                var best = _value[next + c];
                if (c > 0)
                    best = Math.Min(best, _value[next + c - 1] + MoveCost);
                if (c + 1 < s_columns)
                    best = Math.Min(best, _value[next + c + 1] + MoveCost);
                _value[row + c] = _cost[row + c] + best;
            }
        }

        var column = Column(position.Z);
        var stay = _value[s_columns + column];
        var left = column + 1 < s_columns ? _value[s_columns + column + 1] + MoveCost : float.PositiveInfinity;
        var right = column > 0 ? _value[s_columns + column - 1] + MoveCost : float.PositiveInfinity;
        if (left < stay && left <= right)
            return 1;
        if (right < stay)
            return -1;
        return 0;
    }

    private void AddObstacles(VlScene_MainGame stage, float runnerX)
    {
        CollectUnderStage(stage, _traps, _cloneTraps);
        foreach (var trap in _traps)
        {
            var collider = trap.GetComponent<BoxCollider>();
            if (collider is null || !collider.IsActiveAndEnabled || collider.IsTrigger)
                continue;
            var bounds = collider.Bounds;
            var from = bounds.Min.X - runnerX - RunnerHalfLength - Margin;
            var to = bounds.Max.X - runnerX + RunnerHalfLength + Margin;
            Mark(from, to, bounds.Min.Z - RunnerHalfWidth - Margin, bounds.Max.Z + RunnerHalfWidth + Margin, HitCost);
        }
    }

    private void AddGold(VlScene_MainGame stage, float runnerX)
    {
        CollectUnderStage(stage, _pickups, _clonePickups);
        foreach (var pickup in _pickups)
        {
            if (!pickup.IsShown || !pickup.IsActiveAndEnabled)
                continue;
            var p = pickup.Transform.Position;
            var d = p.X - runnerX;
            var reach = VlLayoutKind.CoinRadius + RunnerHalfWidth - Margin;
            Mark(d - Cell, d + Cell, p.Z - reach, p.Z + reach, -CoinReward);
        }
    }

    private void AddAnswers(VlScene_MainGame stage)
    {
        var quiz = stage.Quiz;
        if (quiz is null || !quiz.IsQuestionShown || !VlAnswer.s_onTrigger || quiz.CurrentQuizData is not { } current)
            return;
        VlAnswer? target = null;
        var answers = quiz.CurrentAnswers;
        foreach (var answer in answers)
        {
            if (!SceneObject.IsAlive(answer))
                continue;
            var correct = string.Equals(answer.Text, current.Answer, StringComparison.CurrentCulture);
            if (correct == (Mode == eAutoPilotMode.Correct) && (target is null || MathF.Abs(answer.Transform.Position.Z - stage.MainActor!.Transform.Position.Z) < MathF.Abs(target.Transform.Position.Z - stage.MainActor!.Transform.Position.Z)))
                target = answer;
        }

        if (target is null)
            return;
        var targetZ = Math.Clamp(target.Transform.Position.Z, MinZ, MaxZ);
        var arrival = stage.BGMoveSpeed * target.ArrivalSeconds;
        var arrivalRow = (int)(arrival / Cell);
        for (var r = 0; r < _rows; r++)
        {
            for (var c = 0; c < s_columns; c++)
            {
                var off = MathF.Abs(MinZ + c * Cell - targetZ);
                var index = r * s_columns + c;
                if (r == arrivalRow || (arrivalRow >= _rows && r == _rows - 1))
                    _cost[index] += off <= 0.5f ? -AnswerReward : AnswerReward;
                else if (r < arrivalRow)
                    _cost[index] += AnswerPull * off;
            }
        }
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

    // Adds a cost to the cells between distances from..to ahead and world z zFrom..zTo.
    private void Mark(float from, float to, float zFrom, float zTo, float cost)
    {
        var r0 = Math.Max(0, (int)MathF.Floor(from / Cell));
        var r1 = Math.Min(_rows - 1, (int)MathF.Ceiling(to / Cell));
        if (r1 < r0)
            return;
        var c0 = Math.Max(0, (int)MathF.Ceiling((zFrom - MinZ) / Cell));
        var c1 = Math.Min(s_columns - 1, (int)MathF.Floor((zTo - MinZ) / Cell));
        for (var r = r0; r <= r1; r++)
        {
            for (var c = c0; c <= c1; c++)
                _cost[r * s_columns + c] += cost;
        }
    }

    private static int Column(float z) => Math.Clamp((int)MathF.Round((z - MinZ) / Cell), 0, s_columns - 1);

    private void Hold(int steer)
    {
        if (_steer == steer)
            return;
        _steer = steer;
        Input.SetKey(Key.Left, steer > 0);
        Input.SetKey(Key.Right, steer < 0);
    }
}
