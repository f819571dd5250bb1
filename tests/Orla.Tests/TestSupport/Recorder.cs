namespace Orla.Tests.TestSupport;

/// <summary>Writes every lifecycle hook it gets to the <see cref="Journal"/> as "objectName.hook".</summary>
public class Recorder : Component
{
    public int Frames { get; private set; }

    protected override void OnCreate() => Journal.Add(Name + ".create");

    protected override void OnActivate() => Journal.Add(Name + ".activate");

    protected override void OnFirstFrame() => Journal.Add(Name + ".first");

    protected override void OnFixedStep() => Journal.Add(Name + ".fixed");

    protected override void OnFrame()
    {
        Frames++;
        Journal.Add(Name + ".frame");
    }

    protected override void OnAfterFrame() => Journal.Add(Name + ".after");

    protected override void OnDeactivate() => Journal.Add(Name + ".deactivate");

    protected override void OnDestroyed() => Journal.Add(Name + ".destroyed");

    protected override void OnQuit() => Journal.Add(Name + ".quit");

    protected override void OnTriggerEnter(Collider other) => Journal.Add(Name + ".trigger:" + other.Name);

    protected override void OnTriggerExit(Collider other) => Journal.Add(Name + ".triggerExit:" + other.Name);

    protected override void OnCollisionEnter(Collision collision) => Journal.Add(Name + ".collision:" + collision.Other.Name);
}
