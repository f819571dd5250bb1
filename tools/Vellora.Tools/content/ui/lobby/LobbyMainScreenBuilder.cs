using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.ui.UiParts;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>
/// Builds the lobby's main screen: a sunny sky over green hills, the game's title on top, "시작하기 Start" and
/// "나가기 Exit" below it and the settings gear in the top right corner. The popups of the lobby open over it.
/// </summary>
public static class LobbyMainScreenBuilder
{
    /// <summary>The game's title as the lobby and the splash write it.</summary>
    public const string GameTitle = "Vellora";

    /// <summary>The line under the title.</summary>
    public const string Tagline = "영어 단어 달리기  ·  Word Runner";

    /// <summary>
    /// Builds "MainScreen" under <paramref name="parent"/>, filling it. With <paramref name="drawnBackdrop"/> the sky and
    /// hills are drawn in the UI; without, the screen lets the game's world show through (the lobby's
    /// <see cref="VlLobbyBackdrop"/>) and only a soft haze behind the buttons is drawn.
    /// </summary>
    public static LobbyMainScreenParts Build(SceneObject parent, bool drawnBackdrop = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Node(parent, "MainScreen");
        var backdrop = drawnBackdrop ? BuildBackdrop(root) : BuildHaze(root);
        var title = BuildTitle(root, "TitleBlock", new Vector2(0f, 56f), 1f);

        // Who is signed in, between the tagline and Start; the window fills it in and shows it.
        var greeting = Panel(root, "Greeting", GameUiTheme.Panel, 24f, 0.8f);
        Place(RectOf(greeting), TopCenter, TopCenter, new Vector2(0f, 312f), new Vector2(420f, 48f));
        var who = Icon(greeting, "Icon", UiIcon.User, GameUiTheme.Primary);
        Place(who.Rect, MiddleLeft, Center, new Vector2(32f, 0f), new Vector2(32f, 32f));
        var greetingText = Label(greeting, "Text", "김하늘 님, 안녕하세요!", GameUiTheme.BodySize, GameUiTheme.PrimaryDark, bold: true);
        Stretch(greetingText.Rect, 56f, 0f, 20f, 2f);
        greeting.SetActive(false);

        var buttons = Node(root, "Buttons");
        Place(RectOf(buttons), TopCenter, TopCenter, new Vector2(0f, 372f), new Vector2(420f, 196f));
        var start = LargeButton(buttons, "StartButton", GameUiTheme.Primary, UiIcon.Play, "시작하기", "Start");
        Place(RectOf(start.Root), TopCenter, TopCenter, Vector2.Zero, new Vector2(420f, 88f));
        start.Face.AddComponent<VlDefaultFocus>();
        // A colour of its own: the grey of secondary buttons read as switched off on the title.
        var exit = LargeButton(buttons, "ExitButton", GameUiTheme.Negative, UiIcon.Door, "나가기", "Exit");
        Place(RectOf(exit.Root), TopCenter, TopCenter, new Vector2(0f, 108f), new Vector2(420f, GameUiTheme.ButtonHeight));

        var settings = RoundButton(root, "SettingsButton", GameUiTheme.Neutral, UiIcon.Gear);
        Place(settings.Root, TopRight, new Vector2(-GameUiTheme.EdgeMargin, 16f), new Vector2(GameUiTheme.RoundButtonSize));
        return new LobbyMainScreenParts(root, backdrop, title, start, exit, settings, greeting, greetingText);
    }

    /// <summary>
    /// The title block: the game's title picture (<see cref="GameLogo"/>), the tagline on a pill beneath and a star
    /// beside it; placed at <paramref name="position"/> below the top centre, scaled by <paramref name="scale"/>.
    /// </summary>
    public static SceneObject BuildTitle(SceneObject parent, string name, Vector2 position, float scale)
    {
        var block = Node(parent, name);
        Place(RectOf(block), TopCenter, TopCenter, position, new Vector2(760f, 250f) * scale);
        var logo = SceneObject.Create("Title", block.Transform).AddComponent<UiImage>();
        logo.TexturePath = GameLogo.ResourcePath;
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        Place(logo.Rect, TopCenter, TopCenter, Vector2.Zero, new Vector2(GameLogo.Width, GameLogo.Height) * (0.52f * scale));

        var left = Icon(block, "StarLeft", UiIcon.Star);
        Place(left.Rect, TopCenter, Center, new Vector2(-350f, 40f) * scale, new Vector2(56f) * scale);

        var pill = Panel(block, "TaglinePill", GameUiTheme.Panel, 28f * scale, 0.9f);
        Place(RectOf(pill), TopCenter, TopCenter, new Vector2(0f, 184f * scale), new Vector2(460f, 56f) * scale);
        var tagline = Label(pill, "Tagline", Tagline, (GameUiTheme.BodySize + 2f) * scale, GameUiTheme.Ink, bold: true);
        Stretch(tagline.Rect, 12f, 0f, 12f, 2f);
        return block;
    }

    /// <summary>The sky, a sun with its glow, clouds and two rolling hills, filling <paramref name="parent"/>; nothing catches the pointer.</summary>
    public static SceneObject BuildBackdrop(SceneObject parent)
    {
        var backdrop = Node(parent, "Backdrop");
        var sky = Image(backdrop, "Sky", GameUiTheme.Sky, 0f);
        sky.RaycastTarget = false;
        var haze = Icon(backdrop, "Haze", UiIcon.SoftDisc, Color.White.WithAlpha(0.5f));
        Place(haze.Rect, BottomCenter, Center, new Vector2(0f, -160f), new Vector2(1900f, 760f));

        var glow = Icon(backdrop, "SunGlow", UiIcon.SoftDisc, GameUiTheme.Gold.WithAlpha(0.55f));
        Place(glow.Rect, TopLeft, Center, new Vector2(150f, 130f), new Vector2(330f, 330f));
        var sun = Icon(backdrop, "Sun", UiIcon.Disc, GameUiTheme.Gold);
        Place(sun.Rect, TopLeft, Center, new Vector2(150f, 130f), new Vector2(128f, 128f));

        Cloud(backdrop, "CloudA", new Vector2(300f, 250f), 1f);
        Cloud(backdrop, "CloudB", new Vector2(1040f, 150f), 1.2f);
        Cloud(backdrop, "CloudC", new Vector2(1120f, 380f), 0.8f);

        var far = Icon(backdrop, "HillFar", UiIcon.Disc, GameUiTheme.Hex("#8FD07A"));
        Place(far.Rect, BottomLeft, Center, new Vector2(260f, 380f), new Vector2(1500f, 1000f));
        var near = Icon(backdrop, "HillNear", UiIcon.Disc, GameUiTheme.Hex("#5DBB63"));
        Place(near.Rect, BottomRight, Center, new Vector2(-180f, 560f), new Vector2(1800f, 1240f));
        return backdrop;
    }

    // Over the game's world: a soft light behind the title and the buttons, so that they stand out from the scenery.
    private static SceneObject BuildHaze(SceneObject parent)
    {
        var backdrop = Node(parent, "Backdrop");
        var haze = Icon(backdrop, "Haze", UiIcon.SoftDisc, Color.White.WithAlpha(0.55f));
        Place(haze.Rect, Center, Center, new Vector2(0f, 10f), new Vector2(1500f, 900f));
        return backdrop;
    }

    private static void Cloud(SceneObject parent, string name, Vector2 at, float scale)
    {
        var cloud = Node(parent, name);
        Place(RectOf(cloud), TopLeft, Center, at, new Vector2(260f, 120f) * scale);
        (Vector2 At, float Size)[] puffs = [(new(-70f, 16f), 80f), (new(-10f, -10f), 110f), (new(62f, 10f), 90f), (new(0f, 30f), 84f)];
        foreach (var (offset, size) in puffs)
        {
            var puff = Icon(cloud, "Puff", UiIcon.Disc, Color.White.WithAlpha(0.95f));
            Place(puff.Rect, Center, Center, offset * scale, new Vector2(size * scale));
        }
    }
}
