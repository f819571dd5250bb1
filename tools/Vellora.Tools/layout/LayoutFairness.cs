using System.Globalization;
using System.Numerics;

namespace Kesto.Vellora.Tools.layout;

/// <summary>
/// Proves a layout fair: at the top speed a pupil can always steer round every obstacle, on the whole loop of the
/// background (across the seam where its end runs into its start).
/// </summary>
/// <remarks>
/// <para>The model. The track is a grid of 0.1 m along (z) and across (x) in layout space. The runner (a box
/// 2 × <see cref="FairnessRules.RunnerHalfWidth"/> wide) reaches across from world z <see cref="FairnessRules.RunnerMinZ"/>
/// to <see cref="FairnessRules.RunnerMaxZ"/>; it moves sideways as fast as it runs, so from one row to the next it
/// may move one column left, right or none, at any speed. A solid obstacle blocks every cell where the runner would
/// touch it, taken longer at each end by <see cref="FairnessRules.TimingMargin"/> (the track that passes while a
/// pupil steers a little early or late at the top speed) and wider by <see cref="FairnessRules.SideMargin"/>.
/// Slowing zones block nothing. The grid wraps round: row after the last is the first.</para>
/// <para>A cell is viable when a path from it goes on for ever (round and round the loop) without touching a blocked
/// cell. The layout is fair when (1) every row has a viable cell (no wall of obstacles), (2) no cell the runner can
/// reach is a dead end that looks open from the cell itself: a pupil plans on the track in sight less what passes while
/// reacting (<see cref="FairnessRules.Foresight"/>); a cell from which a path stays free for that long must be viable,
/// so a way that looks open within sight never closes later, (3) the start (layout z 0, centre lane) is viable and no
/// obstacle stands in the first <see cref="LayoutRules.StartClear"/> metres, nor in the runner's starting lane (the
/// centre) within <see cref="LayoutRules.StartLaneClear"/>, and (4) every coin lies on a viable cell
/// and follows the lanes (one coin to the next stays in its lane or moves to a neighbouring one), and (5) a runner
/// that hits an obstacle can steer out from where the hit pushes it back (3.5 m before the obstacle), instead of
/// running into it again and again.</para>
/// </remarks>
public sealed class LayoutFairness
{
    /// <summary>Grid step along and across the track, metres.</summary>
    public const float Cell = 0.1f;

    /// <summary>Metres a hit pushes the runner back: the world runs back at 7 m/s for 0.5 s.</summary>
    public const float PushBack = 3.5f;

    private readonly LayoutRules _rules;
    private readonly FairnessRules _fair;
    private readonly int _rows;
    private readonly int _columns;
    private readonly float _minX;
    private readonly ulong _mask;

    /// <summary>A checker with the numbers of <paramref name="rules"/>.</summary>
    public LayoutFairness(LayoutRules rules)
    {
        _rules = rules;
        _fair = rules.Fairness;
        _rows = (int)MathF.Round(rules.Length / Cell);
        // Layout x runs to the runner's right: world z = centre − x.
        _minX = VlStageLayout.CentreLaneZ - _fair.RunnerMaxZ;
        var maxX = VlStageLayout.CentreLaneZ - _fair.RunnerMinZ;
        _columns = (int)MathF.Floor((maxX - _minX) / Cell + 1e-3f) + 1;
        if (_columns > 64)
            throw new InvalidDataException("the runner's reach is too wide for the grid");
        _mask = _columns == 64 ? ulong.MaxValue : (1UL << _columns) - 1;
    }

    /// <summary>Rows of the grid along one layout.</summary>
    public int Rows => _rows;

    /// <summary>Columns of the grid across the runner's reach.</summary>
    public int Columns => _columns;

    /// <summary>The layout x of column <paramref name="column"/>.</summary>
    public float XOf(int column) => _minX + column * Cell;

    /// <summary>The column nearest to layout x <paramref name="x"/> within the runner's reach.</summary>
    public int ColumnOf(float x) => Math.Clamp((int)MathF.Round((x - _minX) / Cell), 0, _columns - 1);

    /// <summary>The row of layout z <paramref name="z"/> (wrapped round the loop).</summary>
    public int RowOf(float z) => Mod((int)MathF.Round(z / Cell), _rows);

    /// <summary>The free cells of each row (bit c: column c), for the solid obstacles of <paramref name="obstacles"/>.</summary>
    public ulong[] FreeCells(IEnumerable<LayoutObstacle> obstacles)
    {
        var free = new ulong[_rows];
        Array.Fill(free, _mask);
        foreach (var o in obstacles)
        {
            if (!o.IsSolid || o.Top <= 0f)
                continue;
            var halfAlong = o.HalfLength + _fair.RunnerHalfLength + _fair.TimingMargin;
            var halfAcross = o.HalfWidth + _fair.RunnerHalfWidth + _fair.SideMargin;
            var r0 = (int)MathF.Ceiling((o.Along - halfAlong) / Cell - 1e-4f);
            var r1 = (int)MathF.Floor((o.Along + halfAlong) / Cell + 1e-4f);
            ulong blocked = 0;
            for (var c = 0; c < _columns; c++)
            {
                if (MathF.Abs(XOf(c) - o.Across) < halfAcross)
                    blocked |= 1UL << c;
            }

            for (var r = r0; r <= r1 && r - r0 < _rows; r++)
                free[Mod(r, _rows)] &= ~blocked;
        }

        return free;
    }

    /// <summary>The viable cells of each row: those from which a path goes on for ever without a blocked cell.</summary>
    public ulong[] Viable(ulong[] free)
    {
        var viable = (ulong[])free.Clone();
        for (var sweep = 0; sweep < 64; sweep++)
        {
            var changed = false;
            for (var r = _rows - 1; r >= 0; r--)
            {
                var next = free[r] & Dilate(viable[(r + 1) % _rows]);
                if (next != viable[r])
                {
                    viable[r] = next;
                    changed = true;
                }
            }

            if (!changed)
                break;
        }

        return viable;
    }

    /// <summary>Checks <paramref name="layout"/>; the report lists every problem found (at most a few per kind).</summary>
    public FairnessReport Check(StageLayout layout)
    {
        var problems = new List<string>();
        var free = FreeCells(layout.Obstacles);
        var viable = Viable(free);

        // (1) A wall: no way on for ever. It is named where a runner coming from anywhere is stopped at the latest.
        var walls = viable.All(r => r == 0) ? 1 : 0;
        if (walls > 0)
            problems.Add("no way through at " + M(WallAt(free) * Cell) + ": the runner cannot avoid the obstacles there");

        // (2) Dead ends that look open from where they begin.
        if (walls == 0)
        {
            var reachable = Reachable(free);
            var depth = Depth(free);
            var foresight = _fair.Foresight;
            var found = 0;
            for (var r = 0; r < _rows && found < 3; r++)
            {
                var doomed = free[r] & reachable[r] & ~viable[r];
                for (var c = 0; c < _columns && doomed != 0; c++)
                {
                    if ((doomed & (1UL << c)) == 0 || depth[r * _columns + c] < foresight - Cell * 0.5f)
                        continue;
                    problems.Add("a dead end at " + M(r * Cell) + " (x " + M(XOf(c)) + "): the way looks open for " + M(foresight) + " but closes further on");
                    found++;
                    break;
                }
            }
        }

        // (5) After a hit the runner stands 3.5 m before the obstacle, where it was across the track: it must be able
        // to steer out from there, or it would run into the same obstacle again and again.
        if (walls == 0)
        {
            var trapped = 0;
            foreach (var o in layout.Obstacles)
            {
                if (!o.IsSolid || trapped >= 3)
                    continue;
                var row = RowOf(o.Along - o.HalfLength - _fair.RunnerHalfLength - PushBack);
                for (var c = 0; c < _columns; c++)
                {
                    if (MathF.Abs(XOf(c) - o.Across) >= o.HalfWidth + _fair.RunnerHalfWidth || (viable[row] & (1UL << c)) != 0)
                        continue;
                    problems.Add("a runner that hits " + o.Kind + " at " + M(o.Along) + " (x " + M(XOf(c)) + ") cannot steer out after being pushed back");
                    trapped++;
                    break;
                }
            }
        }

        // (3) The start.
        if ((viable[0] & (1UL << ColumnOf(0f))) == 0)
            problems.Add("the start (centre lane at 0 m) leads into the obstacles");
        foreach (var o in layout.Obstacles)
        {
            if (o.IsSolid && NearStart(o.Along - o.HalfLength, o.Along + o.HalfLength))
                problems.Add(o.Kind + " at " + M(o.Along) + " is within " + M(_rules.StartClear) + " of the start");
            else if (o.IsSolid && InStartLane(o) && Overlaps(o.Along - o.HalfLength, o.Along + o.HalfLength, _rules.StartLaneClear, _rules.Length))
                problems.Add(o.Kind + " at " + M(o.Along) + " stands in the runner's starting lane within " + M(_rules.StartLaneClear) + " of the start, before the first question is answered");
        }

        // (4) The gold.
        var coinProblems = 0;
        for (var i = 0; i < layout.Pickups.Count && coinProblems < 3; i++)
        {
            var p = layout.Pickups[i].LocalPosition;
            if ((viable[RowOf(p.Z)] & (1UL << ColumnOf(p.X))) == 0)
            {
                problems.Add("coin " + i + " at " + M(p.Z) + " (lane " + (VlStageLayout.NearestLane(p.X) + 1) + ") lures the runner into the obstacles");
                coinProblems++;
            }

            if (i > 0 && Math.Abs(VlStageLayout.NearestLane(p.X) - VlStageLayout.NearestLane(layout.Pickups[i - 1].LocalPosition.X)) > 1)
            {
                problems.Add("coins " + (i - 1) + " and " + i + " are two lanes apart");
                coinProblems++;
            }
        }

        return new FairnessReport(layout.StageName, problems, Stats(layout));
    }

    /// <summary>The counts, shares and gaps of <paramref name="layout"/> that the report prints.</summary>
    public LayoutStats Stats(StageLayout layout)
    {
        int low = 0, trains = 0, zones = 0, doubles = 0;
        float trainMetres = 0f, blocked = 0f;
        var solid = layout.Obstacles.Where(o => o.IsSolid).ToList();
        foreach (var o in layout.Obstacles)
        {
            if (!o.IsSolid)
                zones++;
            else if (VlLayoutKind.IsTrain(o.Kind))
            {
                trains++;
                trainMetres += 2f * o.HalfLength;
            }
            else
                low++;
            if (o.IsSolid)
                blocked += 2f * o.HalfLength;
        }

        for (var i = 0; i < solid.Count; i++)
        {
            for (var j = i + 1; j < solid.Count; j++)
            {
                var (a, b) = (solid[i], solid[j]);
                if (MathF.Abs(a.Across - b.Across) > 1f && MathF.Abs(a.Along - b.Along) < a.HalfLength + b.HalfLength)
                    doubles++;
            }
        }

        return new LayoutStats(low, doubles, trains, zones, layout.Pickups.Count, blocked / (3f * _rules.Length), TightestGap(solid), trainMetres);
    }

    // The least free track between two obstacle rows (obstacles whose lengths overlap form one row), round the loop.
    private float TightestGap(List<LayoutObstacle> solid)
    {
        if (solid.Count < 2)
            return float.PositiveInfinity;
        var spans = solid.Select(o => (From: Mod2(o.Along - o.HalfLength), Length: 2f * o.HalfLength)).OrderBy(s => s.From).ToList();
        var rows = new List<(float From, float To)>();
        foreach (var (from, length) in spans)
        {
            if (rows.Count > 0 && from <= rows[^1].To)
                rows[^1] = (rows[^1].From, Math.Max(rows[^1].To, from + length));
            else
                rows.Add((from, from + length));
        }

        if (rows.Count < 2)
            return float.PositiveInfinity;
        var tightest = rows[0].From + _rules.Length - rows[^1].To;
        for (var i = 1; i < rows.Count; i++)
            tightest = Math.Min(tightest, rows[i].From - rows[i - 1].To);
        return tightest;
    }

    // Where a runner that may start anywhere is stopped at the latest: the row at which every path from the row after
    // the longest free stretch has ended.
    private int WallAt(ulong[] free)
    {
        var start = 0;
        for (var r = 0; r < _rows; r++)
        {
            if (free[r] == _mask && free[(r + _rows - 1) % _rows] != _mask)
                start = r;
        }

        var reach = free[start];
        for (var step = 1; step <= 2 * _rows; step++)
        {
            var r = (start + step) % _rows;
            reach = free[r] & Dilate(reach);
            if (reach == 0)
                return r;
        }

        return start;
    }

    // Cells a runner can be in, coming from anywhere upstream.
    private ulong[] Reachable(ulong[] free)
    {
        var reachable = (ulong[])free.Clone();
        for (var sweep = 0; sweep < 64; sweep++)
        {
            var changed = false;
            for (var r = 0; r < _rows; r++)
            {
                var next = free[r] & Dilate(reachable[(r + _rows - 1) % _rows]);
                if (next != reachable[r])
                {
                    reachable[r] = next;
                    changed = true;
                }
            }

            if (!changed)
                break;
        }

        return reachable;
    }

    // Metres a path from each cell stays free, up to the foresight.
    private float[] Depth(ulong[] free)
    {
        var cap = _fair.Foresight;
        var depth = new float[_rows * _columns];
        for (var r = 0; r < _rows; r++)
        {
            for (var c = 0; c < _columns; c++)
                depth[r * _columns + c] = (free[r] & (1UL << c)) != 0 ? cap : 0f;
        }

        var sweeps = (int)MathF.Ceiling(cap / _rules.Length) + 2;
        for (var sweep = 0; sweep < sweeps; sweep++)
        {
            for (var r = _rows - 1; r >= 0; r--)
            {
                var next = (r + 1) % _rows * _columns;
                for (var c = 0; c < _columns; c++)
                {
                    if ((free[r] & (1UL << c)) == 0)
                        continue;
                    var best = depth[next + c];
                    if (c > 0)
                        best = Math.Max(best, depth[next + c - 1]);
                    if (c + 1 < _columns)
                        best = Math.Max(best, depth[next + c + 1]);
                    depth[r * _columns + c] = Math.Min(cap, Cell + best);
                }
            }
        }

        return depth;
    }

    // Whether the span from..to (layout z) meets the first metres after the start, on any turn of the loop.
    private bool NearStart(float from, float to) => Overlaps(from, to, _rules.StartClear, _rules.Length);

    /// <summary>Whether the span <paramref name="from"/>..<paramref name="to"/> (layout z) meets the first <paramref name="clear"/> metres after the start, on any turn of a loop of <paramref name="length"/>.</summary>
    public static bool Overlaps(float from, float to, float clear, float length)
    {
        for (var turn = -1; turn <= 1; turn++)
        {
            var shift = turn * length;
            if (from + shift < clear && to + shift > 0f)
                return true;
        }

        return false;
    }

    // Whether an obstacle reaches into the lane the runner starts in (the centre, layout x 0).
    private bool InStartLane(LayoutObstacle o) => MathF.Abs(o.Across) < o.HalfWidth + _fair.RunnerHalfWidth;

    private ulong Dilate(ulong row) => (row | (row << 1) | (row >> 1)) & _mask;

    private float Mod2(float z) => ((z % _rules.Length) + _rules.Length) % _rules.Length;

    private static int Mod(int value, int modulus) => ((value % modulus) + modulus) % modulus;

    private static string M(float metres) => metres.ToString("0.0", CultureInfo.InvariantCulture) + " m";
}

/// <summary>The result of a fairness check of one stage.</summary>
/// <param name="StageName">The stage.</param>
/// <param name="Problems">What makes the layout unfair; empty when it is fair.</param>
/// <param name="Stats">Its counts and measures.</param>
public sealed record FairnessReport(string StageName, IReadOnlyList<string> Problems, LayoutStats Stats)
{
    /// <summary>True when no problem was found.</summary>
    public bool IsFair => Problems.Count == 0;
}

/// <summary>Counts and measures of a layout.</summary>
/// <param name="LowObstacles">Obstacles of the low kinds.</param>
/// <param name="Doubles">Pairs of obstacles side by side (overlapping along the track in different lanes).</param>
/// <param name="Trains">Long obstacles.</param>
/// <param name="SlowZones">Slowing zones.</param>
/// <param name="Coins">Gold pickups.</param>
/// <param name="BlockedShare">Share of the three lanes' length that obstacles cover.</param>
/// <param name="TightestGap">Least free metres between two rows of obstacles, round the loop.</param>
/// <param name="TrainMetres">Metres of long obstacles.</param>
public sealed record LayoutStats(int LowObstacles, int Doubles, int Trains, int SlowZones, int Coins, float BlockedShare, float TightestGap, float TrainMetres)
{
    /// <summary>A single number that rises with the obstacles: each low one 1, each double one more, each long one 3, each zone 0.5.</summary>
    public float Difficulty => LowObstacles + Doubles + 3f * Trains + 0.5f * SlowZones;
}
