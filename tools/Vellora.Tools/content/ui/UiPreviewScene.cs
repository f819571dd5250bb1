/*
 * Turns a screen name into a scene with fixed contents, so one state of the interface can be
 * looked at without playing. Build checks the name, lays down the 3D backdrop and a canvas, then
 * takes one of two paths. "buttons" and "icons" draw their own sheet on the bare canvas; the other
 * names build the whole game window, write sample values into it and switch on the parts that
 * screen needs. BuildBackdrop is also usable alone and hands back its camera. Nothing here removes
 * earlier objects, so a second call adds to the first scene.
 */
using System.Numerics;
using Orla;
using Orla.Rendering;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// Builds one screen of the in-game window for review: a sky and a plain three-lane track behind, the window over
/// it on a reference-scaled canvas, filled with sample numbers. Screens: <see cref="Screens"/>.
/// </summary>
public static class UiPreviewScene
{
    /// <summary>The screens the preview can show.</summary>
    public static IReadOnlyList<string> Screens { get; } =
        ["hud", "hit", "ready", "start", "correct", "wrong", "pause", "help", "rank", "result", "not-saved", "failed", "buttons", "icons"];

    /// <summary>Builds the world backdrop, the canvas and the named screen; false (nothing built) for an unknown screen.</summary>
    public static bool Build(string screen)
    {
        // The test comes before anything is created, which is what keeps a refused name from
        // leaving a half-built scene. The match is exact, so "Hud" is refused.
        if (!Screens.Contains(screen))
        {
            return false;
        }

        BuildBackdrop();
        var canvas = CreateCanvas("Canvas");
        canvas.SceneObject.AddComponent<EventSystem>().TabMovesFocus = true;
        // The two sheets return early because they need neither the game window nor its sample
        // texts.
        if (screen == "buttons")
        {
            BuildButtonStates(canvas.SceneObject);
            return true;
        }

        if (screen == "icons")
        {
            BuildIconSheet(canvas.SceneObject);
            return true;
        }

        var window = MainGameWindowBuilder.Build(canvas.SceneObject);
        // Samples must go in before the switch: "failed" overwrites several of them, and filling
        // afterwards would bring the passing result back.
        FillSamples(window);
        // "hud" has no case and shows the window just as built and filled. A name added to Screens
        // without a case here would look the same and still return true.
        switch (screen)
        {
            case "hit":
                // The cost of a hit just under the clock, as it pops in before flying off.
                window.Hud.TimerPenalty.SetActive(true);
                break;
            case "ready":
                Show(window.Hud.ReadyBanner, Vector3.Zero, 1.5f);
                break;
            case "start":
                Show(window.Hud.StartBanner, Vector3.Zero, 1.5f);
                break;
            case "correct":
            case "wrong":
                // The mark is picked by child order, 0 for correct and 1 for wrong, so reordering
                // those children in the HUD builder would swap the two screens.
                window.Hud.AnswerMark.Transform.GetChild(screen == "correct" ? 0 : 1).SceneObject.SetActive(true);
                window.Hud.AnswerMark.Transform.LocalScale = new Vector3(MainGameHudBuilder.AnswerMarkShownScale);
                break;
            case "pause":
                window.Pause.Root.SetActive(true);
                // Nothing here selects the button, so its ring is switched on by hand to show the
                // popup with focus on Continue.
                window.Pause.Continue.FocusRing.SetActive(true);
                break;
            case "help":
                window.Help.Root.SetActive(true);
                // Page 0 is the picture that belongs with the help text written by FillSamples;
                // change both together.
                window.Help.PageImage.TexturePath = HelpWindowBuilder.PicturePath(0);
                break;
            case "rank":
                window.Result.Root.SetActive(true);
                // The result stays active as well, so the rank popup is seen together with the
                // screen behind it.
                window.RankInfo.Root.SetActive(true);
                break;
            case "result":
                window.Result.Root.SetActive(true);
                break;
            case "not-saved":
                window.Result.Root.SetActive(true);
                window.Result.NotSavedNotice.SetActive(true);
                break;
            case "failed":
                window.Result.Root.SetActive(true);
                // Both outcome objects are set, since each is switched separately. The texts below
                // replace the passing samples and agree with each other: 2 wrong answers, so the
                // list reads "1 / 2", as 3 wrong gave "1 / 3".
                window.Result.Succeeded.SetActive(false);
                window.Result.Failed.SetActive(true);
                window.Result.ScoreText.Text = "450";
                window.Result.CorrectCountText.Text = "1";
                window.Result.WrongAnswerText.Text = "2";
                window.Result.ListCountText.Text = "1 / 2";
                for (var i = 0; i < 3; i++)
                {
                    window.Result.Stars[i].SetActive(false);
                }

                window.Result.StarsNote.SetActive(true);

                break;
        }

        return true;
    }

    private static void Show(SceneObject banner, Vector3 position, float scale)
    {
        banner.SetActive(true);
        banner.Transform.LocalPosition = position;
        banner.Transform.LocalScale = new Vector3(scale);
    }

    // Numbers as they stand two thirds into a stage; the result with 7 of 10 right (two stars).
    private static void FillSamples(MainGameWindowParts window)
    {
        window.Hud.TimerText.Text = "2 : 07";
        window.Hud.ScoreText.Text = "3150";
        window.Hud.CandyCountText.Text = "x 2";
        window.Hud.DistanceText.Text = "352 m";
        window.Hud.SpeedText.Text = "10 m/s";

        var result = window.Result;
        result.ScoreText.Text = "4850";
        result.CorrectCountText.Text = "7";
        result.WrongAnswerText.Text = "3";
        result.QuestionText.Text = "<b>banana</b>";
        result.AnswerText.Text = "바나나";
        result.ListCountText.Text = "1 / 3";
        // Only index 2 is touched; the first two stars keep the state the window builder gave
        // them.
        result.Stars[2].SetActive(false);

        window.Help.PageText.Text = "<b>1)</b> 남은 게임 플레이 <color=red>시간</color>입니다.\n<b>2)</b> 현재 게임에서 <color=red>획득한 점수</color>를 나타냅니다.\n<b>3)</b> <color=red>도움말</color>, <color=red>일시정지</color>, <color=red>뒤로가기</color> 버튼 입니다.";
    }

    /// <summary>
    /// Draws a grid with one column per button kind and one row per state. Columns start at 40, 680
    /// being the last, and 680 + 290 = 970 fits the 1000 wide board; the fifth row starts at 440 of
    /// 560. Another column or row needs a larger board.
    /// </summary>
    private static void BuildButtonStates(SceneObject canvas)
    {
        var board = Panel(canvas, "Board", GameUiTheme.Panel);
        Place(board, Center, Vector2.Zero, new Vector2(1000f, 560f));
        (string Korean, string English, SelectableState State)[] states =
        [
            ("보통", "Normal", SelectableState.Normal), ("올려놓기", "Hover", SelectableState.Highlighted),
            ("누름", "Pressed", SelectableState.Pressed), ("선택", "Focused", SelectableState.Selected),
            ("사용 불가", "Disabled", SelectableState.Disabled),
        ];
        Func<SceneObject, ButtonParts>[] makers = [ActionButtons.Continue, ActionButtons.Retry, ActionButtons.Exit];
        for (var column = 0; column < makers.Length; column++)
        {
            for (var row = 0; row < states.Length; row++)
            {
                // A fresh button is made for each cell, so the changes below stay within that
                // cell.
                var parts = makers[column](board);
                Place(RectOf(parts.Root), TopLeft, TopLeft, new Vector2(40f + column * 320f, 40f + row * 100f), new Vector2(290f, GameUiTheme.ButtonHeight));
                var state = states[row].State;
                if (state == SelectableState.Disabled)
                {
                    // Disabled is a real state the button can be put in, so it needs no substitute
                    // tint.
                    parts.Button.Interactable = false;
                }
                else
                {
                    // Shows the state's look without a pointer: the idle tint becomes that state's.
                    var tint = GameUiTheme.ButtonTints.For(state);
                    // The with expression makes a changed copy, leaving the theme's shared tints
                    // as they were.
                    parts.Button.Tints = GameUiTheme.ButtonTints with { Normal = tint };
                }

                parts.FocusRing.SetActive(state == SelectableState.Selected);
                if (state == SelectableState.Pressed)
                {
                    parts.Face.Transform.LocalScale = new Vector3(0.96f);
                }

                // Both labels can be null by type, so a maker added to the list must supply both
                // or this throws.
                parts.Label!.Text = states[row].Korean;
                parts.SubLabel!.Text = states[row].English;
            }
        }
    }

    private static void BuildIconSheet(SceneObject canvas)
    {
        var board = Panel(canvas, "Board", GameUiTheme.Panel);
        Place(board, Center, Vector2.Zero, new Vector2(1100f, 640f));
        var icons = UiIconSet.All;
        for (var i = 0; i < icons.Count; i++)
        {
            var icon = icons[i];
            // Ten icons to a row; i / 10 is integer division and gives the row. Icon 13 is column
            // 3, row 1, at (348, 228). Three rows end at 616 of the board's 640, so a 31st icon
            // would run off it.
            var at = new Vector2(30f + i % 10 * 106f, 24f + i / 10 * 204f);
            var tile = Image(board, icon + "Tile", UiIconPainter.IsGlyph(icon) ? GameUiTheme.Primary : GameUiTheme.PanelWell, 16f);
            Place(tile.Rect, TopLeft, TopLeft, at, new Vector2(96f, 96f));
            var picture = Icon(tile.SceneObject, "Icon", icon, icon == UiIcon.SoftDisc ? GameUiTheme.Shadow : null);
            Place(picture.Rect, Center, Center, Vector2.Zero, new Vector2(72f, 72f));
            // The half-size copy sits on a different background from the large one. Its offset of
            // 24 centres 48 under 96.
            var small = Image(board, icon + "SmallTile", UiIconPainter.IsGlyph(icon) ? GameUiTheme.Ink : GameUiTheme.Panel, 10f);
            Place(small.Rect, TopLeft, TopLeft, at + new Vector2(24f, 108f), new Vector2(48f, 48f));
            var tiny = Icon(small.SceneObject, "Icon", icon);
            Place(tiny.Rect, Center, Center, Vector2.Zero, new Vector2(36f, 36f));
            var name = Label(board, icon + "Name", icon.ToString(), 16f, GameUiTheme.InkSoft);
            // The name is as wide as the 106 column step, and −5 centres it under the 96 wide
            // tile, so neighbouring names touch without overlapping.
            Place(name.Rect, TopLeft, TopLeft, at + new Vector2(-5f, 160f), new Vector2(106f, 24f));
        }
    }

    /// <summary>
    /// A camera, a sun, and a sky, grass and a three-lane road going into the distance (lanes at x −2.2, 0 and 2.2, the
    /// road along +z), so that UI is judged, and help pictures are taken, over a scene like the game's.
    /// </summary>
    public static Camera BuildBackdrop()
    {
        var cameraObject = SceneObject.Create("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 3.4f, -6.5f);
        cameraObject.Transform.Rotation = OrlaMath.Euler(13f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.BackgroundColor = GameUiTheme.Sky;
        // The last road slab ends at z = 158, which is 164.5 ahead of the camera's z, so 170 keeps
        // the far end from being cut off.
        camera.FarClip = 170f;
        camera.FieldOfView = 62f;

        var sun = SceneObject.Create("Sun");
        sun.Transform.Rotation = OrlaMath.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;
        // Ambient colour is static, a setting of Light as a whole and not of this sun.
        Light.AmbientColor = new Color(0.42f, 0.45f, 0.55f);

        var road = new Material { Color = new Color(0.93f, 0.87f, 0.74f) };
        var roadDark = new Material { Color = new Color(0.88f, 0.8f, 0.66f) };
        var grass = new Material { Color = new Color(0.45f, 0.72f, 0.36f) };
        var kerb = new Material { Color = new Color(0.95f, 0.45f, 0.35f) };
        var leaves = new Material { Color = new Color(0.26f, 0.6f, 0.3f) };
        // Slabs are 4 long and 4 apart, so they join without gaps from z = −14, behind the camera,
        // to 158.
        for (var i = -3; i < 40; i++)
        {
            var z = i * 4f;
            // Comparing with 0 also works for the negative indices, where −3 % 2 is −1. The width
            // of 6.6 is three lanes of 2.2.
            Block(new Vector3(0f, -0.2f, z), new Vector3(6.6f, 0.4f, 4f), i % 2 == 0 ? road : roadDark);
            Block(new Vector3(-8f, -0.3f, z), new Vector3(9f, 0.4f, 4f), grass);
            Block(new Vector3(8f, -0.3f, z), new Vector3(9f, 0.4f, 4f), grass);
            if (i % 2 == 0)
            {
                Block(new Vector3(-3.45f, 0.02f, z), new Vector3(0.3f, 0.2f, 4f), kerb);
                Block(new Vector3(3.45f, 0.02f, z), new Vector3(0.3f, 0.2f, 4f), kerb);
            }

            // True for 1, 5, 9 and so on to 37, giving a pair of trees every 16 units from z = 4
            // to 148.
            if (i > 0 && i % 4 == 1)
            {
                Block(new Vector3(-6f, 2f, z), new Vector3(1.8f, 2.2f, 1.8f), leaves, PrimitiveShape.Sphere);
                Block(new Vector3(6f, 2f, z), new Vector3(1.8f, 2.2f, 1.8f), leaves, PrimitiveShape.Sphere);
            }
        }

        return camera;
    }

    /// <summary>
    /// The position is the middle of the shape, not its base: a box 0.4 high placed at y = −0.2 has
    /// its top at 0.
    /// </summary>
    private static void Block(Vector3 position, Vector3 scale, Material material, PrimitiveShape shape = PrimitiveShape.Box)
    {
        var obj = SceneObject.Create("Block");
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Of(shape);
        renderer.Material = material;
    }
}
