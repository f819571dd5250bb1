using System.Numerics;
using Orla;
using Orla.UI;

namespace Kesto.Vellora.Desktop;

/// <summary>
/// The layout edit mode of the window: the game scene without a scene of its own (no lobby, no stage running), the
/// chosen stage's layout on its edit background in <see cref="VlLayoutEditor"/>, and the editor's keys and its last
/// result in a panel along the bottom of the screen. The edit is saved into the source tree when the program runs from a
/// checkout, otherwise into the user's data folder (<see cref="VlLayoutEditor.SaveFolder"/>); the panel says where.
/// Main thread, after <see cref="Engine.Start"/>.
/// </summary>
public static class EditMode
{

    /// <summary>Opens the editor on <paramref name="stage"/>; null with a message when the game or the background cannot be opened.</summary>
    public static VlLayoutEditor? Open(StageChoice stage, out string? error)
    {
        var root = GameStart.Open(null, out error);
        if (root?.Scene_MainGame is not { } scene)
        {
            error ??= "the game scene has no main-game scene";
            return null;
        }

        // Neither the lobby nor the stage opens, and nothing fades: the screen shows the edit background at once.
        // No start scene at all: the editor works on the scene set-up alone.
        root.Setting.StartScene = string.Empty;
        if (root.FadeInOutImage is { } fade)
            fade.SceneObject.SetActive(false);
        foreach (var splash in root.SceneObject.GetComponentsInChildren<FadeInOutManager>(includeInactive: true))
            splash.SceneObject.SetActive(false);

        var canvas = SceneObject.Create("EditCanvas");
        canvas.AddComponent<Canvas>().SortOrder = 50;
        var panel = SceneObject.Create("KeyPanel", canvas.Transform);
        var panelRect = panel.AddComponent<LayoutRect>();
        panelRect.AnchorMin = new Vector2(0f, 1f);
        panelRect.AnchorMax = new Vector2(1f, 1f);
        panelRect.OffsetMin = new Vector2(16f, -172f);
        panelRect.OffsetMax = new Vector2(-16f, -16f);
        var image = panel.AddComponent<UiImage>();
        image.Color = new Color(0.17f, 0.21f, 0.28f, 0.86f);
        var text = SceneObject.Create("Keys", panel.Transform);
        var textRect = text.AddComponent<LayoutRect>();
        textRect.FillParent();
        textRect.OffsetMin = new Vector2(18f, 8f);
        textRect.OffsetMax = new Vector2(-18f, -8f);
        var label = text.AddComponent<TextLabel>();
        label.FontSize = 24f;
        label.Color = Color.White;
        label.Alignment = TextAlignment.MiddleLeft;

        var folder = VlLayoutEditor.SaveFolder(AppContext.BaseDirectory, EmbeddedSchoolServer.DefaultDataFolder);
        var editor = VlLayoutEditor.Open(scene, stage.MainStageIndex, stage.SubStageIndex, folder, helpLabel: label);
        if (editor is null)
            error = "stage " + stage.Name + " has no background to edit";
        return editor;
    }
}
