/*
 * Turns the hooks a component receives into Journal entries, so that a test can check which ones
 * ran and in what order. Trigger and collision entries add the other object's name after a colon,
 * as in "Box.trigger:Coin". All recorders share the static Journal, which EngineTest clears before
 * each test, so entries of several objects appear interleaved in call order.
 */
namespace Orla.Tests.TestSupport;

/// <summary>Writes every lifecycle hook it gets to the <see cref="Journal"/> as "objectName.hook".</summary>
public class Recorder : Component
{
    /// <summary>
    /// Goes up by one per OnFrame call only; fixed steps do not count, and clearing the Journal
    /// does not reset it.
    /// </summary>
    public int Frames { get; private set; }

    protected override void OnCreate() => Journal.Add(SceneObject.Name + ".create");

    protected override void OnActivate() => Journal.Add(SceneObject.Name + ".activate");

    protected override void OnFirstFrame() => Journal.Add(SceneObject.Name + ".first");

    protected override void OnFixedStep() => Journal.Add(SceneObject.Name + ".fixed");

    protected override void OnFrame()
    {
        Frames++;
        Journal.Add(SceneObject.Name + ".frame");
    }

    protected override void OnAfterFrame() => Journal.Add(SceneObject.Name + ".after");

    protected override void OnDeactivate() => Journal.Add(SceneObject.Name + ".deactivate");

    protected override void OnDestroyed() => Journal.Add(SceneObject.Name + ".destroyed");

    protected override void OnQuit() => Journal.Add(SceneObject.Name + ".quit");

    protected override void OnTriggerEnter(Collider other) => Journal.Add(SceneObject.Name + ".trigger:" + other.SceneObject.Name);

    protected override void OnTriggerExit(Collider other) => Journal.Add(SceneObject.Name + ".triggerExit:" + other.SceneObject.Name);

    protected override void OnCollisionEnter(Collision collision) => Journal.Add(SceneObject.Name + ".collision:" + collision.Other.Name);
}
