/*
 * Fills an already started engine with UI, tweens and particles whose load stays even from frame
 * to frame. The three public builders are independent of each other and add to the current scene,
 * so the caller resets and starts the engine first. StartSteadyTweens and StartParticles also
 * advance what they create, so that measuring begins in mid-run.
 */
using System.Numerics;
using Orla;
using Orla.Particles;
using Orla.Rendering;
using Orla.Tweens;
using Orla.UI;

namespace Vellora.Bench.Orla;

/// <summary>A HUD of the game's size (40 UI elements), steady tweens and two particle systems, for per-frame benchmarks.</summary>
internal static class UiKitScene
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Ten columns of panel, button, label and icon make the 40 elements. Column centres run from x
    /// = 64 to 1216 on the 1280-wide display, and the panels share y = 40, the height at which the
    /// benchmark's pointer sweeps.
    /// </summary>
    public static void BuildHud()
    {
        Display.SetSize(1280, 720);
        var canvasObject = SceneObject.Create("HUD");
        canvasObject.AddComponent<Canvas>();
        SceneObject.Create("EventSystem").AddComponent<EventSystem>();
        for (int i = 0; i < 10; i++)
        {
            var panel = Element(canvasObject.Transform, "Panel" + i, new Vector2(64 + 128 * i, 40), new Vector2(120, 60));
            panel.SceneObject.AddComponent<UiImage>();
            var button = Element(panel.Transform, "Button" + i, new Vector2(60, 30), new Vector2(100, 40));
            button.SceneObject.AddComponent<UiImage>();
            button.SceneObject.AddComponent<Button>().AddClickListener(static () => { });
            var label = Element(button.Transform, "Label" + i, new Vector2(50, 20), new Vector2(100, 40));
            label.SceneObject.AddComponent<TextLabel>().Text = "<b>점수</b> <color=red>" + i + "</color>";
            var icon = Element(canvasObject.Transform, "Icon" + i, new Vector2(64 + 128 * i, 680), new Vector2(40, 40));
            icon.SceneObject.AddComponent<UiImage>();
        }
    }

    /// <summary>
    /// Each tween lasts a million seconds, about 60 million frames, so no sequence completes while
    /// being measured and the count stays constant.
    /// </summary>
    public static void StartSteadyTweens(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var obj = SceneObject.Create("Tweened" + i);
            Sequence seq = Tweening.Sequence("Steady" + i);
            seq.Append(obj.Transform.TweenLocalMoveX(1000f, 1e6f).WithEase(EaseCurve.OutBack));
            seq.Join(obj.Transform.TweenScale(2f, 1e6f).WithEase(EaseCurve.InOutBack));
            seq.AppendCallback(static () => { });
        }

        Tweening.Update(Frame, Frame);
    }

    public static ParticleSystem[] StartParticles()
    {
        var systems = new ParticleSystem[2];
        for (int i = 0; i < systems.Length; i++)
        {
            ParticleSystem ps = SceneObject.Create("Particles" + i).AddComponent<ParticleSystem>();
            // Emission alone settles at 120 x 1.5 = 180 live particles. Even with the burst of 30
            // that is 210, so the cap is not reached.
            ps.MaxParticles = 256;
            ps.EmissionRate = 120f;
            ps.StartLifetime = 1.5f;
            ps.GravityModifier = 0.5f;
            ps.Bursts.Add(new ParticleBurst(0f, 30));
            systems[i] = ps;
        }

        // Fill to the steady state (emission balanced by deaths).
        for (int f = 0; f < 240; f++)
        {
            foreach (ParticleSystem ps in systems)
            {
                ps.Simulate(Frame);
            }
        }

        return systems;
    }

    /// <summary>
    /// Puts both anchors on one point, so callers give each element a fixed offset and size.
    /// </summary>
    private static LayoutRect Element(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = SceneObject.Create(name, parent).AddComponent<LayoutRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}
