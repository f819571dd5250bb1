using System.Numerics;
using Orla;
using Orla.UI;
using static Kesto.Vellora.Tools.content.templates.TemplateParts;

namespace Kesto.Vellora.Tools.content.templates;

/// <summary>
/// The lobby window's shell until the lobby is built: a title panel with a "시작 Start" button that plays the chosen
/// stage, and the sub-stage choice the in-game window's exit opens (<see cref="ePopupType.SubStageSelect"/>), both
/// bound to <see cref="VlLobbyShell"/>.
/// </summary>
internal static class LobbyWindowTemplate
{
    /// <summary>Builds the window (inactive: the lobby scene shows it).</summary>
    public static VlWindow_Lobby Build(SceneObject canvas)
    {
        var windowObject = Fill(nameof(VlWindow_Lobby), canvas, active: false);
        var window = windowObject.AddComponent<VlWindow_Lobby>();
        var shell = windowObject.AddComponent<VlLobbyShell>();
        Image(windowObject, Hex("#8FC8F5"));

        var panel = PlaceholderUi.PanelWithShadow("Panel", windowObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 420f), PlaceholderUi.Panel);
        Label(Rect("Title", panel, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(640f, 80f)), "벨로라 단어 달리기", 56f, PlaceholderUi.Ink, bold: true);
        Label(Rect("Subtitle", panel, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(640f, 50f)), "Vellora · 영어 단어를 맞히며 달려요!", 28f, PlaceholderUi.Ink);
        var start = PlaceholderUi.Button("Start", panel, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(320f, 96f), "시작 Start", PlaceholderUi.Primary);
        Find<TextLabel>(start, "Text").FontSize = 36f;
        Bind(start, shell, nameof(VlLobbyShell.OnClick_Start));

        var choice = window.Setting.Popups[(int)ePopupType.SubStageSelect] =
            PlaceholderUi.Popup("SubStageSelectPopup", windowObject, "다음 단계를 골라요", new Vector2(760f, 360f));
        var choicePanel = Find(choice, "Panel");
        for (var i = 0; i < (int)eSubStage.Max; i++)
        {
            var button = PlaceholderUi.Button("SubStage" + (i + 1), choicePanel, new Vector2(0.5f, 0.5f), new Vector2((i - 2.5f) * 112f, 30f),
                new Vector2(96f, 96f), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), PlaceholderUi.Primary);
            Find<TextLabel>(button, "Text").FontSize = 40f;
            button.GetComponent<Button>()!.ClickBindings.Add(new ClickBinding(windowObject, nameof(VlLobbyShell), nameof(VlLobbyShell.OnClick_SubStage)) { IntArgument = i + 1 });
        }

        return window;
    }

    private static void Bind(SceneObject buttonObject, Component target, string operation) =>
        buttonObject.GetComponent<Button>()!.ClickBindings.Add(new ClickBinding(target.SceneObject, target.GetType().Name, operation));
}
