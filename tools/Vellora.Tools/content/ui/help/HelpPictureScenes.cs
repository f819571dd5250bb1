using System.Numerics;
using Kesto.Vellora.Tools.content;
using Orla;
using Orla.Rendering;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui.help;

/// <summary>
/// The scenes the five help pictures are taken from, built from the game's own parts: the school yard with its sky,
/// track and runner as the content preview builds it (<see cref="PreviewScene"/>), the in-game HUD
/// (<see cref="MainGameHudBuilder"/>), the gold pickup (<see cref="PickupArt"/>) and an obstacle
/// (<see cref="ObstacleArt"/>). The lane answers have no look of their own yet: their page shows plates in the
/// HUD's colours with the question in the HUD's question band. The world is drawn unbent, so that the call-outs
/// fall where the camera projects the objects. Each page marks
/// what its text explains with numbered call-outs, "1", "2", "3" as in the text: a ring or an outline around the thing
/// and a red-orange badge with the number. Pictures are <see cref="PictureSize"/> pixels, 1.5 times the help popup's
/// picture area, so they stay sharp on a 1920 × 1080 screen.
/// </summary>
public static class HelpPictureScenes
{
    /// <summary>Number of pages.</summary>
    public const int PageCount = 5;

    /// <summary>Pixels of a picture.</summary>
    public static readonly Vector2 PictureSize = HelpPopupBuilder.PictureSize * 1.5f;

    /// <summary>UI pixels per picture pixel of the HUD in the pictures: larger than in play, so it reads at the popup's size.</summary>
    public const float HudScale = 1.2f;

    /// <summary>What each page shows, for the command's output.</summary>
    public static readonly IReadOnlyList<string> Subjects =
        ["time, score and the top buttons", "the pad, the keys, speed and distance", "gold", "a question and its answers", "an obstacle"];

    private const float BadgeSize = 58f;

    /// <summary>Builds page <paramref name="page"/> (0 to 4) in the running engine, for a display of <see cref="PictureSize"/>.</summary>
    public static void Build(int page)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(page);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(page, PageCount);
        // The call-outs are placed from the laid-out HUD and the camera's projection, which need the picture's size now.
        Display.SetSize((int)PictureSize.X, (int)PictureSize.Y);
        var camera = PreviewScene.Build(StageThemes.SchoolYard, 0f, 0f, withEffects: false, scrolled: 0.01f);
        var overlay = CreateOverlay();
        switch (page)
        {
            case 0:
                BuildHudPage(overlay, top: true);
                break;
            case 1:
                BuildHudPage(overlay, top: false);
                break;
            case 2:
                CloseUp(camera, WorldLayout.LaneZ[0]);
                BuildGoldPage(camera, overlay);
                break;
            case 3:
                BuildQuestionPage(camera, overlay);
                break;
            default:
                CloseUp(camera, WorldLayout.LaneZ[0]);
                BuildObstacleOnTrack(camera, overlay);
                break;
        }
    }

    // Time, score and the buttons (page 0) or the pad, the keys, distance and speed (page 1) of the real HUD.
    private static void BuildHudPage(SceneObject overlay, bool top)
    {
        var canvas = CreateCanvas("HudCanvas");
        canvas.ReferenceResolution = PictureSize / HudScale;
        var hud = MainGameHudBuilder.Build(canvas.SceneObject);
        hud.TimerText.Text = "2 : 07";
        hud.ScoreText.Text = "3150";
        hud.DistanceText.Text = "352 m";
        hud.SpeedText.Text = "10 m/s";
        SceneObject[] topRow = [hud.TimerPanel, hud.ScorePanel, hud.TopButtons];
        SceneObject[] bottom = [hud.JoystickArea, hud.DistancePanel, hud.SpeedPanel];
        foreach (var shown in (top ? bottom : topRow).Append(hud.ItemGroup))
            shown.SetActive(false);
        SceneObject? keys = top ? null : BuildKeys(hud.Root);
        Canvas.UpdateAllLayouts();

        if (top)
        {
            Outline(hud.TimerPanel);
            Outline(hud.ScorePanel);
            foreach (var button in new[] { hud.HelpButton, hud.PauseButton })
                Ring(overlay, Bounds(button.Root), 10f);
            Badge(overlay, "1", CornerOf(Bounds(hud.TimerPanel), BottomRight));
            Badge(overlay, "2", CornerOf(Bounds(hud.ScorePanel), BottomRight));
            Badge(overlay, "3", CornerOf(Bounds(hud.TopButtons), BottomLeft));
            return;
        }

        Ring(overlay, Bounds(hud.Joystick.SceneObject), 4f);
        Outline(keys!);
        Outline(hud.DistancePanel);
        Outline(hud.SpeedPanel);
        Badge(overlay, "1", CornerOf(Bounds(hud.Joystick.SceneObject), TopRight));
        Badge(overlay, "1", CornerOf(Bounds(keys!), TopRight));
        Badge(overlay, "2", CornerOf(Bounds(hud.DistancePanel), TopRight));
        Badge(overlay, "2", CornerOf(Bounds(hud.SpeedPanel), TopRight) + new Vector2(-8f, 0f));
    }

    // The arrow keys and W A S D as keycaps beside the pad: what a PC player steers with.
    private static SceneObject BuildKeys(SceneObject hud)
    {
        var keys = Panel(hud, "Keys", GameUiTheme.Panel);
        Place(RectOf(keys), BottomCenter, BottomCenter, new Vector2(40f, -GameUiTheme.EdgeMargin), new Vector2(384f, 150f));
        const float cap = 54f;
        const float gap = 8f;
        void Cluster(string name, float x, (string Label, UiIcon? Icon)[] caps)
        {
            var cluster = Node(keys, name);
            Place(RectOf(cluster), MiddleLeft, MiddleLeft, new Vector2(x, 0f), new Vector2(3f * cap + 2f * gap, 2f * cap + gap));
            for (var i = 0; i < 4; i++)
            {
                var at = i == 0 ? new Vector2(cap + gap, 0f) : new Vector2((i - 1) * (cap + gap), cap + gap);
                var face = Image(cluster, "Key" + caps[i].Label, GameUiTheme.Field, 10f);
                Place(face.Rect, TopLeft, TopLeft, at, new Vector2(cap, cap));
                if (caps[i].Icon is { } icon)
                {
                    var glyph = Icon(face.SceneObject, "Icon", icon, GameUiTheme.OnColor);
                    Place(glyph.Rect, Center, Center, Vector2.Zero, new Vector2(26f, 26f));
                }
                else
                {
                    var text = Label(face.SceneObject, "Label", "<b>" + caps[i].Label + "</b>", GameUiTheme.BodySize, GameUiTheme.OnColor);
                    Stretch(text.Rect, 0f, 0f, 0f, 2f);
                }
            }
        }

        Cluster("Arrows", 14f, [("Up", UiIcon.ArrowUp), ("Left", UiIcon.ArrowLeft), ("Down", UiIcon.ArrowDown), ("Right", UiIcon.ArrowRight)]);
        Cluster("Wasd", 14f + 3f * cap + 2f * gap + 12f, [("W", null), ("A", null), ("S", null), ("D", null)]);
        return keys;
    }

    // Closer to the track than in play, over the lane of the object, so that it fills the picture and the runner
    // (in the middle lane) stays out of the way.
    private static void CloseUp(Camera camera, float lateral)
    {
        camera.Transform.Position = new Vector3(0.6f, 1.9f, lateral);
        camera.Transform.LookAt(new Vector3(9f, 0.3f, lateral));
        camera.FieldOfView = 46f;
    }

    // A run of gold in the left lane, as a layout places it.
    private static void BuildGoldPage(Camera camera, SceneObject overlay)
    {
        var coin = PickupArt.BuildCoin();
        var lane = WorldLayout.LaneZ[0];
        var centres = new List<Vector3>();
        for (var i = 0; i < 5; i++)
        {
            var at = new Vector3(3.6f + i * 1.6f, 0f, lane);
            SceneObject.Instantiate(coin, at, Quaternion.Identity);
            centres.Add(at + new Vector3(0f, WorldLayout.CoinHeight, 0f));
        }

        var first = Union([Project(camera, centres[0], 0.45f, 0.45f), Project(camera, centres[1], 0.45f, 0.45f)]);
        Ring(overlay, first, 14f);
        Badge(overlay, "1", CornerOf(first, TopRight) + new Vector2(-6f, 4f));
    }

    // The question in the HUD's question band and three answers, one per lane ahead of the runner.
    private static void BuildQuestionPage(Camera camera, SceneObject overlay)
    {
        var canvas = CreateCanvas("HudCanvas");
        canvas.ReferenceResolution = PictureSize / HudScale;
        // The question band of the in-game window: a panel under the score with the question in large bold type.
        var band = Panel(canvas.SceneObject, "QuestionPanel", GameUiTheme.Panel);
        Place(band, TopCenter, new Vector2(0f, 24f), new Vector2(520f, 86f));
        var question = Label(band, "QuestionText", "apple", 46f, GameUiTheme.Ink, bold: true);
        Stretch(question.Rect, 20f, 0f, 20f, 0f);

        var plate = new Material { Color = GameUiTheme.Panel, Shader = Material.UnlitShader };
        string[] answers = ["사과", "바나나", "포도"];
        Color[] rims = [GameUiTheme.Primary, GameUiTheme.Positive, GameUiTheme.Gold];
        var answerBounds = new List<PixelRect>();
        for (var lane = 0; lane < 3; lane++)
        {
            var at = new Vector3(1.0f, 2.5f, WorldLayout.LaneZ[lane]);
            Shape("AnswerRim", at + new Vector3(0.05f, 0f, 0f), new Vector3(0.2f, 1.0f, 2.05f), new Material { Color = rims[lane] }, PrimitiveShape.Box);
            Shape("AnswerPlate", at + new Vector3(-0.03f, 0f, 0f), new Vector3(0.2f, 0.82f, 1.87f), plate, PrimitiveShape.Box);
            WorldText("Answer", at + new Vector3(-0.5f, 0f, 0f), "<b>" + answers[lane] + "</b>", 11f, GameUiTheme.Ink);
            answerBounds.Add(Project(camera, at, 1.03f, 0.5f));
        }

        Canvas.UpdateAllLayouts();
        var questionBounds = Bounds(band);
        Outline(band);
        var all = Circumscribed(Union(answerBounds));
        Ring(overlay, all, 4f);
        Badge(overlay, "1", CornerOf(questionBounds, TopRight) + new Vector2(6f, 8f));
        Badge(overlay, "1", CornerOf(all, TopLeft) + new Vector2(all.Width * 0.12f, all.Height * 0.12f));
    }

    // A hurdle across the left lane, as a layout turns it.
    private static void BuildObstacleOnTrack(Camera camera, SceneObject overlay)
    {
        var at = new Vector3(4.6f, 0f, WorldLayout.LaneZ[0]);
        SceneObject.Instantiate(ObstacleArt.BuildObstacle("Trap01"), at, OrlaMath.Euler(0f, 90f, 0f));
        var hurdle = Project(camera, at + new Vector3(0f, 0.6f, 0f), 1f, 0.62f);
        Ring(overlay, hurdle, 16f);
        Badge(overlay, "1", CornerOf(hurdle, TopRight));
    }

    private static SceneObject CreateOverlay()
    {
        var canvas = CreateCanvas("Callouts");
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SortOrder = 10;
        return canvas.SceneObject;
    }

    // An outline behind a HUD element: its parent holds a slightly larger rounded plate in the call-out colour.
    private static void Outline(SceneObject target)
    {
        var rect = RectOf(target);
        var parent = target.Transform.Parent!.SceneObject;
        var canvasScale = HudScale;
        var bounds = rect.ScreenBounds;
        var origin = RectOf(parent).ScreenBounds;
        const float margin = 6f;
        var outline = Image(parent, target.Name + "Callout", GameUiTheme.Negative, GameUiTheme.CornerRadius + margin);
        outline.Rect.AnchorMin = Vector2.Zero;
        outline.Rect.AnchorMax = Vector2.Zero;
        outline.Rect.Pivot = Vector2.Zero;
        outline.Rect.SizeDelta = bounds.Size / canvasScale + new Vector2(2f * margin);
        outline.Rect.AnchoredPosition = (bounds.Min - origin.Min) / canvasScale - new Vector2(margin);
        outline.Transform.SiblingIndex = target.Transform.SiblingIndex;
    }

    // A ring around a screen rectangle, grown by margin pixels.
    private static void Ring(SceneObject overlay, PixelRect around, float margin)
    {
        var ring = Icon(overlay, "Ring", UiIcon.Ring, GameUiTheme.Negative);
        // An ellipse round wide things, as a teacher would circle them.
        ring.PreserveAspect = false;
        Place(ring.Rect, TopLeft, TopLeft, around.Min - new Vector2(margin), around.Size + new Vector2(2f * margin));
    }

    // A numbered badge centred on a screen point: a white rim, the call-out colour and the number in bold white.
    private static void Badge(SceneObject overlay, string number, Vector2 at)
    {
        var badge = Node(overlay, "Badge" + number);
        Place(RectOf(badge), TopLeft, Center, at, new Vector2(BadgeSize));
        Icon(badge, "Rim", UiIcon.Disc, Color.White);
        var face = Icon(badge, "Face", UiIcon.Disc, GameUiTheme.Negative);
        Stretch(face.Rect, 4f, 4f, 4f, 4f);
        var label = Label(badge, "Number", "<b>" + number + "</b>", 36f, GameUiTheme.OnColor);
        Stretch(label.Rect, 0f, 0f, 0f, 3f);
    }

    // The rectangle of the ellipse through the corners of a rectangle (each side √2 times as long), so that a ring
    // drawn in it passes round the whole rectangle instead of across it.
    private static PixelRect Circumscribed(PixelRect rect)
    {
        var size = rect.Size * MathF.Sqrt(2f);
        return new PixelRect(rect.Center.X - size.X / 2f, rect.Center.Y - size.Y / 2f, size.X, size.Y);
    }

    private static PixelRect Bounds(SceneObject obj) => RectOf(obj).ScreenBounds;

    private static Vector2 CornerOf(PixelRect rect, Vector2 corner) => rect.PointAt(corner);

    private static PixelRect Union(IReadOnlyList<PixelRect> rects)
    {
        var min = rects.Aggregate(new Vector2(float.MaxValue), (m, r) => Vector2.Min(m, r.Min));
        var max = rects.Aggregate(new Vector2(float.MinValue), (m, r) => Vector2.Max(m, r.Max));
        return new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    // The screen rectangle around a world rectangle across the track (the track runs along +x, away from the camera).
    private static PixelRect Project(Camera camera, Vector3 world, float halfWidth, float halfHeight)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var point = camera.WorldToScreenPoint(world + new Vector3(0f, y * halfHeight, x * halfWidth));
            min = Vector2.Min(min, new Vector2(point.X, point.Y));
            max = Vector2.Max(max, new Vector2(point.X, point.Y));
        }

        return new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static void Shape(string name, Vector3 position, Vector3 scale, Material material, PrimitiveShape shape, Vector3? euler = null)
    {
        var obj = SceneObject.Create(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        if (euler is { } angles)
            obj.Transform.LocalRotation = OrlaMath.Euler(angles.X, angles.Y, angles.Z);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Of(shape);
        renderer.Material = material;
    }

    private static void WorldText(string name, Vector3 position, string text, float size, Color color)
    {
        var obj = SceneObject.Create(name);
        obj.Transform.LocalPosition = position;
        var label = obj.AddComponent<WorldTextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.FacesCamera = true;
        label.WorldUnitsPerFontSize = 0.06f;
    }
}
