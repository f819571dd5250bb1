/*
 * Checks that the lobby backdrop makes its world once from the stage's background template, keeps
 * it still and reuses it after a visit to the main game. The template is set before the scene
 * starts, and the world is read only afterwards.
 */
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.game.windows;

public class VlLobbyBackdropTests : StageTest
{
    [Fact]
    public void The_lobby_shows_a_stage_piece_without_its_scroller_made_once_so_the_stage_distance_stays()
    {
        var backdrop = Scene.Lobby.SceneObject.AddComponent<VlLobbyBackdrop>();
        backdrop.Template = Scene.BackgroundTemplate;
        Scene.Start(startScene: nameof(VlScene_Lobby));
        var world = backdrop.World!;
        var piece = world.Transform.GetChild(0);
        var start = piece.Position;
        StageScene.StepSeconds(1f);

        Assert.Empty(world.GetComponentsInChildren<Parallax>(includeInactive: true));
        Assert.Equal(start, piece.Position);
        Assert.Equal(0f, Scene.Info.CurrentMoveDistance);

        Scene.SceneManager.ChangeScene<VlScene_MainGame>();
        StageScene.StepSeconds(0.2f);
        Scene.SceneManager.ChangeScene<VlScene_Lobby>();
        Engine.Step(StageScene.Frame);
        // A rebuild on return would show as another instance or a second LobbyWorld child.
        Assert.Same(world, backdrop.World);
        Assert.Equal(1, Enumerable.Range(0, Scene.Lobby.Transform.ChildCount).Count(i => Scene.Lobby.Transform.GetChild(i).SceneObject.Name == "LobbyWorld"));
    }
}
