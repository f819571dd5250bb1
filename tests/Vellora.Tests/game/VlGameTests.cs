/*
 * Checks that after VlGame.RegisterComponents a template can name the concrete components of the
 * game and framework assemblies by class name alone. Reflection collects the types, so a component
 * class added later is covered without a change here; each is put into a one-object template,
 * which is read and instantiated.
 */
using Kesto;
using Kesto.Vellora;
using Orla;

namespace Vellora.Tests.game;

/// <summary>The start-up registration that lets the game's templates name its components.</summary>
[Collection(DataInfoCollection.Name)]
public sealed class VlGameTests : IDisposable
{
    public VlGameTests()
    {
        Engine.Reset();
        Engine.Start(new EngineOptions { RandomSeed = 1 });
    }

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// The argument only leads to its assembly. Abstract classes and open generics are left out
    /// because they cannot be instantiated.
    /// </summary>
    private static IEnumerable<Type> ComponentsOf(Type anyTypeOfTheLibrary) =>
        anyTypeOfTheLibrary.Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition);

    [Fact]
    public void Templates_name_the_game_and_framework_components_by_their_short_names()
    {
        VlGame.RegisterComponents();

        var components = ComponentsOf(typeof(VlGame)).Concat(ComponentsOf(typeof(KObject))).ToList();
        // Guards the loop below, which would pass without checking anything if the scan found no
        // types.
        Assert.Contains(typeof(KRotateUI), components);
        foreach (var type in components)
        {
            // Inactive, so that instantiating runs none of the component's own start-up.
            var json = $$"""
                { "format": "orla.template", "root": { "name": "Probe", "active": false,
                  "components": [ { "type": "{{type.Name}}" } ] } }
                """;
            var template = TemplateReader.Read(json, type.Name + ".template.json");
            var instance = SceneObject.Instantiate(template);

            Assert.NotNull(instance.GetComponent(type));
        }
    }
}
