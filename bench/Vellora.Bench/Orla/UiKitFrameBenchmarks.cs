using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orla;
using Orla.Particles;
using Orla.Tweens;
using Orla.UI;

namespace Vellora.Bench.Orla;

/// <summary>
/// One steady-state frame of the UI (layout + pointer routing over a 40-element HUD), of the tweens (60 running
/// sequences), of two particle systems at their steady particle count, and a whole engine frame of that scene.
/// Goal: 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class UiKitFrameBenchmarks
{
    private readonly List<LayoutRect> _drawOrder = new();
    private ParticleSystem[] _particles = Array.Empty<ParticleSystem>();
    private float _pointerX;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        Engine.Start(new EngineOptions());
        UiKitScene.BuildHud();
        UiKitScene.StartSteadyTweens(60);
        _particles = UiKitScene.StartParticles();
        Engine.StepFrames(3, UiKitScene.Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();

    [Benchmark(Description = "UI frame: layout, pointer routing, draw-order walk")]
    public int UiFrame()
    {
        Canvas.UpdateAllLayouts();
        EventSystem.Current!.Process();
        Canvas.CollectDrawOrder(_drawOrder);
        int lines = 0;
        foreach (LayoutRect rect in _drawOrder)
        {
            TextLabel? label = rect.GetComponent<TextLabel>();
            if (label != null)
            {
                lines += label.Layout().Lines.Count;
            }
        }

        return lines;
    }

    [Benchmark(Description = "Engine frame: the HUD with a sweeping pointer, tweens, particles")]
    public void EngineFrame()
    {
        // The pointer sweeps across the buttons so hover enter/exit and state changes run too.
        _pointerX = (_pointerX + 7f) % 1280f;
        Input.SimulatePointer(new Vector2(_pointerX, 40f), false);
        Engine.Step(UiKitScene.Frame);
    }

    [Benchmark(Description = "Tween frame: 60 sequences")]
    public void TweenFrame() => Tweening.Update(UiKitScene.Frame, UiKitScene.Frame);

    [Benchmark(Description = "Particle frame: 2 systems at steady state")]
    public int ParticleFrame()
    {
        int alive = 0;
        foreach (ParticleSystem ps in _particles)
        {
            ps.Simulate(UiKitScene.Frame);
            alive += ps.ParticleCount;
        }

        return alive;
    }
}
