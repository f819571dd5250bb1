/*
 * Draws a row of white boxes through WorldPass, without the engine's scene, and measures where the
 * track lands in the captured picture. DrawTrack makes one picture per bend; TrackColumn and
 * TopTrackRow reduce it to a column and a row that can be compared between bends. A smaller row
 * number is higher on the screen, and the highest white row is the far end of the track.
 */
using Orla.Rendering;
using System.Numerics;
using Orla.Raylib.Platform;
using Orla.Raylib.Rendering;
using RColor = Raylib_cs.Color;

namespace Orla.Raylib.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class WorldPassTests(WindowFixture window)
{
    private static readonly RColor s_sky = new(20, 20, 60, 255);

    // A straight row of white boxes along +z ahead of a camera above the track, drawn with the
    // given bend; returns the picture.
    private static ScreenPixels DrawTrack(BendSettings bend)
    {
        using var pass = new WorldPass();
        Assert.True(pass.HasShaders);
        var camera = new CameraView(new Vector3(0, 3, -6), OrlaRotation(15), 60, 0.3f, 200);
        RaylibWindow.BeginFrame(s_sky);
        // The colour is s_sky on a 0 to 1 scale (0.08 × 255 is about 20), and the distances 500
        // and 600 lie far past the last box at z 59.
        pass.Begin(camera, 1280f / 720f, bend, new Vector3(0.08f, 0.08f, 0.24f), 500, 600);
        pass.SetLights(new Vector3(1), Vector3.UnitY * -1, Vector3.Zero, []);
        for (var i = 0; i < 60; i++)
        {
            // Scale comes before translation, so the spacing is not scaled: boxes 0.9 deep at
            // steps of 1 leave gaps of 0.1.
            pass.DrawMesh(PrimitiveShape.Box, Matrix4x4.CreateScale(1.5f, 0.2f, 0.9f) * Matrix4x4.CreateTranslation(0, 0, i),
                RColor.White, default, Vector3.Zero);
        }

        // A red marker to the right of the track: +x must show on the right of the picture.
        pass.DrawMesh(PrimitiveShape.Box, Matrix4x4.CreateTranslation(4, 0.5f, 4), new RColor(255, 0, 0, 255), default, Vector3.Zero);
        pass.End();
        var pixels = Screenshot.Capture()!;
        RaylibWindow.EndFrame();
        return pixels;
    }

    private static Quaternion OrlaRotation(float pitchDegrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * MathF.PI / 180f);

    /// <summary>
    /// Neither the dark sky nor the red marker passes, so only the track is measured.
    /// </summary>
    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 200 && p.B > 200;

    // Mean column of the track's white pixels in one row; NaN when the row has none.
    private static float TrackColumn(ScreenPixels pixels, int row)
    {
        float sum = 0;
        var count = 0;
        for (var x = 0; x < pixels.Width; x++)
        {
            if (IsWhite(pixels[x, row]))
            {
                sum += x;
                count++;
            }
        }

        return count == 0 ? float.NaN : sum / count;
    }

    /// <summary>
    /// Scans from the top and returns the first row with track pixels, or the picture's height when
    /// there are none.
    /// </summary>
    private static int TopTrackRow(ScreenPixels pixels)
    {
        for (var y = 0; y < pixels.Height; y++)
        {
            if (!float.IsNaN(TrackColumn(pixels, y)))
            {
                return y;
            }
        }

        return pixels.Height;
    }

    [WindowFact]
    public void Straight_track_runs_up_the_middle_and_positive_x_is_on_the_right()
    {
        Assert.True(window.Opened, window.Error);
        var pixels = DrawTrack(BendSettings.None);

        var nearColumn = TrackColumn(pixels, 505);
        // Three rows below the top edge, to measure within the track and not on its very first
        // row.
        var farColumn = TrackColumn(pixels, TopTrackRow(pixels) + 3);
        // The middle column of the 1280 wide picture is 640, give or take 40.
        Assert.InRange(nearColumn, 600, 680);
        Assert.InRange(farColumn, 600, 680);

        // Collects the columns with at least one red pixel. The smallest must be past 640, so the
        // whole marker has to lie in the right half.
        var redColumns = Enumerable.Range(0, pixels.Width).Where(x => Enumerable.Range(0, pixels.Height)
            .Any(y => pixels[x, y] is { R: > 200, G: < 60, B: < 60 })).ToList();
        Assert.NotEmpty(redColumns);
        Assert.True(redColumns.Min() > 640, "the marker at +x was drawn on the left");
    }

    /// <summary>
    /// Compares each bent picture with a straight one drawn the same way, so only the bend can
    /// account for the difference.
    /// </summary>
    [WindowFact]
    public void Bend_moves_the_far_track_sideways_and_down_while_the_near_end_stays()
    {
        Assert.True(window.Opened, window.Error);
        var straight = DrawTrack(BendSettings.None);
        var right = DrawTrack(new BendSettings(8, 0, 0.002f));
        var left = DrawTrack(new BendSettings(-8, 0, 0.002f));
        var down = DrawTrack(new BendSettings(0, -4, 0.002f));

        Assert.InRange(TrackColumn(right, 505) - TrackColumn(straight, 505), -60, 60);
        var farRow = TopTrackRow(straight) + 3;
        // Each picture is measured at its own far end, since a bend may move the top row. A
        // picture without track yields NaN, which makes these comparisons false.
        Assert.True(TrackColumn(right, TopTrackRow(right) + 3) > TrackColumn(straight, farRow) + 100, "positive horizontal bend goes right");
        Assert.True(TrackColumn(left, TopTrackRow(left) + 3) < TrackColumn(straight, farRow) - 100, "negative horizontal bend goes left");
        // farRow already includes 3 rows, so the top must drop by more than 23 rows.
        Assert.True(TopTrackRow(down) > farRow + 20, "negative vertical bend drops the far track");
    }
}
