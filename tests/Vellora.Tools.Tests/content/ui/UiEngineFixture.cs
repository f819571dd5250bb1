using Kesto.Vellora.Tools.content.ui;
using Orla;
using Orla.Rendering;
using Orla.UI;

namespace Vellora.Tools.Tests.content.ui;

/// <summary>A started headless engine with the game's resources (for the icons) and a reference-scaled canvas.</summary>
internal sealed class UiEngineFixture : IDisposable
{
    public UiEngineFixture(int width = 1280, int height = 720)
    {
        Engine.Reset();
        Engine.Start(new EngineOptions { ResourceRoot = Path.Combine(RepoPaths.Root, "src", "Vellora", "Assets", "Resources") });
        Display.SetSize(width, height);
        Canvas = UiParts.CreateCanvas("Canvas");
    }

    public Canvas Canvas { get; }

    /// <summary>Resizes the screen and runs a frame, so every rectangle is laid out for the new size.</summary>
    public void Resize(int width, int height)
    {
        Display.SetSize(width, height);
        Engine.Step(1f / 60f);
    }

    /// <summary>The object at a "/"-separated path of child names under <paramref name="root"/>, or null.</summary>
    public static SceneObject? Find(SceneObject root, string path)
    {
        var node = root.Transform;
        foreach (var name in path.Split('/'))
        {
            var child = node.FindChild(name);
            if (child == null)
                return null;
            node = child;
        }

        return node.SceneObject;
    }

    public void Dispose() => Engine.Reset();
}
