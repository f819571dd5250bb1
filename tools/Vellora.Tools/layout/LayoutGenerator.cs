using System.Numerics;

namespace Kesto.Vellora.Tools.layout;

/// <summary>
/// Makes the layout of each stage from the rules, the same every time (each stage draws from its own seeded random
/// sequence). Obstacles come in rows along the track, each row at least the stage's gap from the next, after the
/// clear start: a single low obstacle, a double (two side by side in the outer lanes, the middle left free) or a long
/// obstacle in one lane;
/// slowing zones lie between the rows. Within <see cref="LayoutRules.StartLaneClear"/> of the start a single or long
/// obstacle goes into a side lane, keeping the runner's starting lane free. A layout the fairness check refuses is drawn again. Then the gold: runs of
/// coins along the lanes, each coin on a cell the check calls viable, one coin to the next in the same or a
/// neighbouring lane, so the gold always leads along a way out.
/// </summary>
public sealed class LayoutGenerator
{
    /// <summary>How often a stage is drawn again before the rules are reported as impossible.</summary>
    public const int MaxAttempts = 200;

    private const float RowStep = 0.5f;
    private readonly LayoutRules _rules;
    private readonly LayoutFairness _fairness;

    /// <summary>A generator for <paramref name="rules"/>.</summary>
    public LayoutGenerator(LayoutRules rules)
    {
        _rules = rules;
        _fairness = new LayoutFairness(rules);
    }

    /// <summary>The layouts of all 36 stages, 1_1 to 6_6.</summary>
    public IEnumerable<StageLayout> GenerateAll()
    {
        for (var main = 1; main <= 6; main++)
        {
            for (var sub = 1; sub <= 6; sub++)
                yield return Generate(main, sub);
        }
    }

    /// <summary>The layout of stage <paramref name="main"/>-<paramref name="sub"/> (1 to 6 each).</summary>
    /// <exception cref="InvalidDataException">The rules ask for more than fits, or no fair layout was found.</exception>
    public StageLayout Generate(int main, int sub)
    {
        var stageRules = _rules.Main(main);
        var i = sub - 1;
        var name = StageLayout.NameOf(main, sub);
        var random = new Random(_rules.Seed + 100 * main + sub);
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var obstacles = DrawObstacles(stageRules, i, random, name);
            var trial = new StageLayout(name, obstacles, []);
            if (!_fairness.Check(trial).IsFair)
                continue;
            var gold = DrawGold(stageRules, i, obstacles, random);
            var layout = new StageLayout(name, obstacles, gold);
            if (_fairness.Check(layout).IsFair)
                return layout;
        }

        throw new InvalidDataException(name + ": no fair layout in " + MaxAttempts + " attempts; lower the counts or the gaps");
    }

    private enum RowKind
    {
        Single,
        Double,
        Train,
    }

    private List<LayoutObstacle> DrawObstacles(MainStageRules stage, int i, Random random, string name)
    {
        var rows = new List<(RowKind Kind, eTemplateType Train)>();
        for (var n = 0; n < stage.Doubles[i]; n++)
            rows.Add((RowKind.Double, default));
        for (var n = 0; n < stage.Obstacles[i] - 2 * stage.Doubles[i]; n++)
            rows.Add((RowKind.Single, default));
        for (var n = 0; n < stage.Trains[i]; n++)
            rows.Add((RowKind.Train, stage.TrainKinds[random.Next(stage.TrainKinds.Count)]));
        Shuffle(rows, random);

        // The rows with their gaps, the free rest shared out at random between them.
        var gap = stage.MinGap[i];
        var lengths = rows.Select(r => r.Kind == RowKind.Train ? VlLayoutKind.Of(r.Train).Length : LowRowLength()).ToList();
        var span = _rules.Length - _rules.StartClear;
        var needed = lengths.Sum() + Math.Max(0, rows.Count - 1) * gap + Math.Max(0f, gap - _rules.StartClear);
        var slack = span - needed;
        if (slack < 0f)
            throw new InvalidDataException(name + ": the rows need " + needed.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " m but only " + span + " m are free");
        var cuts = Enumerable.Range(0, rows.Count).Select(_ => (float)random.NextDouble() * slack).OrderBy(c => c).ToList();

        var obstacles = new List<LayoutObstacle>();
        var previousCut = 0f;
        var cursor = _rules.StartClear;
        for (var r = 0; r < rows.Count; r++)
        {
            cursor += cuts[r] - previousCut;
            previousCut = cuts[r];
            var start = Snap(cursor);
            var length = lengths[r];
            var middle = start + length * 0.5f;
            switch (rows[r].Kind)
            {
                case RowKind.Single:
                    obstacles.Add(Low(random, DrawLane(random, start, start + length), middle));
                    break;
                case RowKind.Double:
                    // The outer lanes, the middle left free: a runner that hits one of them is pushed back close
                    // enough to the free lane to steer into it (from a side lane it would have two lanes to cross).
                    obstacles.Add(Low(random, 0, middle));
                    obstacles.Add(Low(random, 2, middle));
                    break;
                default:
                    obstacles.Add(LayoutObstacle.Of(rows[r].Train, new Vector3(VlStageLayout.LaneOffsets[DrawLane(random, start, start + length)], 0f, middle)));
                    break;
            }

            cursor = start + length + gap;
        }

        AddSlowZones(stage.SlowZones[i], obstacles, random);
        // Children in order along the track, so the editor's tools and the reports read them front to back.
        return obstacles.OrderBy(o => o.Along).ThenBy(o => o.Across).ToList();
    }

    // Any lane, but a side lane (0 or 2) for a row that reaches into the starting lane's clear stretch.
    private int DrawLane(Random random, float from, float to)
    {
        var lane = random.Next(3);
        if (lane == StartLane && LayoutFairness.Overlaps(from, to, _rules.StartLaneClear, _rules.Length))
            lane = random.Next(2) * 2;
        return lane;
    }

    /// <summary>The runner's starting lane (the centre), 0-based.</summary>
    public const int StartLane = 1;

    private float LowRowLength() => _rules.LowKinds.Max(k => VlLayoutKind.Of(k).Length);

    private LayoutObstacle Low(Random random, int lane, float middle)
    {
        var kind = _rules.LowKinds[random.Next(_rules.LowKinds.Count)];
        return LayoutObstacle.Of(kind, new Vector3(VlStageLayout.LaneOffsets[lane], 0f, middle));
    }

    // Zones in the free stretches between rows, clear of every obstacle by a metre.
    private void AddSlowZones(int count, List<LayoutObstacle> obstacles, Random random)
    {
        var zone = VlLayoutKind.Of(eTemplateType.Trap04);
        for (var n = 0; n < count; n++)
        {
            for (var tries = 0; tries < 100; tries++)
            {
                var middle = Snap(_rules.StartClear + zone.Length * 0.5f + (float)random.NextDouble() * (_rules.Length - _rules.StartClear - zone.Length));
                var lane = random.Next(3);
                var candidate = LayoutObstacle.Of(eTemplateType.Trap04, new Vector3(VlStageLayout.LaneOffsets[lane], 0f, middle));
                if (obstacles.All(o => MathF.Abs(o.Along - middle) > o.HalfLength + zone.Length * 0.5f + 1f))
                {
                    obstacles.Add(candidate);
                    break;
                }
            }
        }
    }

    private List<VlLayoutPickup> DrawGold(MainStageRules stage, int i, List<LayoutObstacle> obstacles, Random random)
    {
        var viable = _fairness.Viable(_fairness.FreeCells(obstacles));
        bool Safe(int lane, float z) => (viable[_fairness.RowOf(z)] & (1UL << _fairness.ColumnOf(VlStageLayout.LaneOffsets[lane]))) != 0;

        var runs = stage.GoldRuns[i];
        var perRun = stage.RunLength[i];
        var spacing = _rules.CoinSpacing;
        var runLength = (perRun - 1) * spacing;
        var slot = runs > 0 ? _rules.Length / runs : 0f;
        var coins = new List<VlLayoutPickup>();
        var lane = 1;
        for (var run = 0; run < runs; run++)
        {
            // Runs spread over the loop; the first starts right after the start.
            var start = Snap(run * slot + 2f + (float)random.NextDouble() * Math.Max(0f, slot - runLength - 4f));
            var choices = Neighbours(lane).Where(l => Safe(l, start)).ToList();
            if (choices.Count == 0)
                continue;
            lane = choices[random.Next(choices.Count)];
            for (var k = 0; k < perRun; k++)
            {
                var z = start + k * spacing;
                if (z >= _rules.Length)
                    break;
                if (!Safe(lane, z) || (k > 0 && random.NextDouble() < 0.15))
                {
                    // Round an obstacle (or, now and then, for the fun of it) into a neighbouring safe lane.
                    var next = Neighbours(lane).Where(l => l != lane && Safe(l, z) && Safe(l, z - spacing * 0.5f)).ToList();
                    if (next.Count > 0)
                        lane = next[random.Next(next.Count)];
                    else if (!Safe(lane, z))
                        break;
                }

                coins.Add(new VlLayoutPickup(new Vector3(VlStageLayout.LaneOffsets[lane], VlLayoutKind.CoinHeight, z), _rules.CoinBonus, _rules.CoinRespawn));
            }
        }

        return coins;
    }

    private static IEnumerable<int> Neighbours(int lane) => Enumerable.Range(Math.Max(0, lane - 1), Math.Min(2, lane + 1) - Math.Max(0, lane - 1) + 1);

    private static float Snap(float z) => MathF.Round(z / RowStep) * RowStep;

    private static void Shuffle<T>(List<T> list, Random random)
    {
        for (var n = list.Count - 1; n > 0; n--)
        {
            var k = random.Next(n + 1);
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
