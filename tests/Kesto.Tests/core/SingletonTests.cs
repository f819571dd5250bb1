/*
 * Checks the two singleton base classes on small nested subclasses. Both find an instance already
 * in the scene or make one on a kept scene object when Instance is first read. KSingleton reports
 * duplicates and returns null after the application quits, while SingletonDonDestoryComponent
 * destroys a later copy and carries the first across scenes. Their state is held per type and
 * outlives a test, so it is reset before and after each one.
 */
using Orla;

namespace Kesto.Tests.core;

public sealed class SingletonTests : FrameworkTest
{
    public sealed class KTestWindowManager : KSingleton<KTestWindowManager>
    {
    }

    public sealed class TestConnection : SingletonDonDestoryComponent<TestConnection>
    {
    }

    public SingletonTests()
    {
        // The constructor resets as well as Dispose, so a test does not depend on how the one
        // before it ended.
        KSingleton<KTestWindowManager>.ResetForTests();
        SingletonDonDestoryComponent<TestConnection>.ResetForTests();
    }

    public override void Dispose()
    {
        KSingleton<KTestWindowManager>.ResetForTests();
        SingletonDonDestoryComponent<TestConnection>.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void KSingleton_is_created_on_a_kept_object_named_after_the_full_class_name()
    {
        var instance = KTestWindowManager.Instance!;

        // The class is nested, so its full name holds the outer class and a plus sign:
        // "SingletonTests+KTestWindowManager" after the namespace.
        Assert.Equal(typeof(KTestWindowManager).FullName, instance.SceneObject.Name);
        Assert.True(instance.SceneObject.IsKeptAcrossScenes);
        Assert.Same(instance, KTestWindowManager.Instance);
    }

    [Fact]
    public void Two_in_the_scene_log_once_and_the_first_is_used()
    {
        var first = SceneObject.Create("one").AddComponent<KTestWindowManager>();
        SceneObject.Create("two").AddComponent<KTestWindowManager>();
        using var log = new LogCapture();

        Assert.Same(first, KTestWindowManager.Instance);
        // The second read must give the same object without logging the error again.
        Assert.Same(first, KTestWindowManager.Instance);

        var errors = log.Lines.Where(line => line.Level == LogLevel.Error).Select(line => line.Text);
        Assert.Equal(new[] { "There is more than one KTestWindowManager in the scene." }, errors);
    }

    [Fact]
    public void KSingleton_is_none_once_the_application_quits()
    {
        // Read before quitting, so the null below shows that even an existing instance is
        // withheld.
        Assert.NotNull(KTestWindowManager.Instance);
        Engine.Quit();
        Step();
        Assert.Null(KTestWindowManager.Instance);
    }

    [Fact]
    public void The_surviving_singleton_outlives_a_scene_change_and_destroys_the_next_scene_copy()
    {
        TestConnection? copy = null;
        EngineScenes.Register("First", () => SceneObject.Create("first scene").AddComponent<TestConnection>());
        // Keeps a reference to the duplicate, which can no longer be found by name once it is
        // destroyed.
        EngineScenes.Register("Second", () => copy = SceneObject.Create("second scene").AddComponent<TestConnection>());

        EngineScenes.Load("First");
        var original = TestConnection.Instance;
        Assert.True(TestConnection.HasInstance);
        Assert.Equal("first scene", original.SceneObject.Name);

        EngineScenes.Load("Second");
        Step();

        Assert.Same(original, TestConnection.Instance);
        Assert.False(original.SceneObject.IsDestroyed);
        Assert.True(copy!.SceneObject.IsDestroyed);
        Assert.Null(SceneObject.Find("second scene"));
    }

    [Fact]
    public void The_surviving_singleton_is_made_on_demand()
    {
        // HasInstance asks without creating anything, unlike Instance on the next line.
        Assert.False(TestConnection.HasInstance);
        var instance = TestConnection.Instance;
        // The object takes the short class name here, where KSingleton uses the full one.
        Assert.Equal("TestConnection", instance.SceneObject.Name);
        Assert.True(instance.SceneObject.IsKeptAcrossScenes);
        Assert.Same(instance.Transform, instance.transform);
    }
}
