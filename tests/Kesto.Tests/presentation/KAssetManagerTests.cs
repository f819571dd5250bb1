/*
 * Covers how KAssetManager and KAsset cache handles, load by asset kind, create instances and
 * raise the loaded event. ResourceStore registrations stand for the packaged assets. The store,
 * the handle cache and DefaultAssetType are static, so the constructor and Dispose both reset them
 * around each test. Asynchronous calls go through RunFrames, which steps engine frames until the
 * task is done.
 */
using System.Numerics;
using Orla;

namespace Kesto.Tests.presentation;

public class KAssetManagerTests : FrameworkEngineTest
{
    private const string CoinPath = "Tests/KAsset/Coin";
    private const string PicturePath = "Tests/KAsset/Picture";

    /// <summary>
    /// Runs before each test, as xUnit creates a new instance every time. The Marker on the
    /// template is what the typed InstantiateAsync looks for.
    /// </summary>
    public KAssetManagerTests()
    {
        var template = SceneObject.CreateTemplate("Coin");
        template.AddComponent<Marker>();
        ResourceStore.Register(CoinPath, template);
        KAssetManager.ReleaseCachingAssets();
        KAssetManager.DefaultAssetType = eAssetType.AddressableAsset;
    }

    public override void Dispose()
    {
        ResourceStore.Unregister(CoinPath);
        KAssetManager.ReleaseCachingAssets();
        KAssetManager.DefaultAssetType = eAssetType.AddressableAsset;
        // Comes last because it ends the log capture and tears down the framework, while the lines
        // above still work on asset state.
        base.Dispose();
    }

    private sealed class Marker : Component
    {
    }

    [Fact]
    public void Cached_handles_are_shared_whatever_kind_is_asked_later()
    {
        var first = KAssetManager.GetAsset(eAssetType.OrlaResources, CoinPath, caching: true);
        var again = KAssetManager.GetAsset(eAssetType.OrlaResources, CoinPath, caching: true);
        // The path alone decides a cache hit: asking for AssetPack returns the handle made for
        // OrlaResources, and its AssetType stays as it was.
        var otherKind = KAssetManager.GetAsset(eAssetType.AssetPack, CoinPath, caching: true);

        Assert.Same(first, again);
        Assert.Same(first, otherKind);
        Assert.Equal(eAssetType.OrlaResources, otherKind.AssetType);
        // Without the caching flag a new handle is made, even though one for this path is in the
        // cache.
        Assert.NotSame(first, KAssetManager.GetAsset(eAssetType.OrlaResources, CoinPath));

        KAssetManager.ReleaseCachingAssets();
        var fresh = KAssetManager.GetAsset(eAssetType.OrlaResources, CoinPath, caching: true);
        Assert.NotSame(first, fresh);
        // GetAsset only supplies a handle; it does not load the asset.
        Assert.False(fresh.IsLoaded);
    }

    [Theory]
    [InlineData(eAssetType.Text)]
    [InlineData(eAssetType.AddressableAsset)]
    [InlineData(eAssetType.KBinary)]
    public void Kinds_that_do_not_load_yield_nothing_and_store_nothing(eAssetType kind)
    {
        // CoinPath is registered, so the null result comes from the kind and not from a missing
        // asset.
        var asset = new KAsset(kind, CoinPath);

        Assert.Null(asset.Load<SceneObject>());
        Assert.False(asset.IsLoaded);
    }

    [Fact]
    public void Default_kind_instantiates_nothing_until_the_build_sets_packaged_resources()
    {
        // The constructor set the default to AddressableAsset, a kind that loads nothing, so the
        // same path yields null until the default changes.
        Assert.Null(RunFrames(KAssetManager.InstantiateAsync(CoinPath)));

        KAssetManager.DefaultAssetType = eAssetType.OrlaResources;
        var marker = RunFrames(KAssetManager.InstantiateAsync<Marker>(CoinPath));

        Assert.NotNull(marker);
        Assert.False(marker!.SceneObject.IsTemplate);
    }

    [Fact]
    public void Cached_instantiation_loads_once_and_makes_two_instances()
    {
        var a = RunFrames(KAssetManager.InstantiateAsync(eAssetType.OrlaResources, CoinPath, new Vector3(1, 0, 0), Quaternion.Identity, null, caching: true));
        // Fetches the handle that the first instantiation cached, so its LoadedAsset can be
        // compared before and after the second one.
        var handle = KAssetManager.GetAsset(eAssetType.OrlaResources, CoinPath, caching: true);
        var loaded = handle.LoadedAsset;
        var b = RunFrames(KAssetManager.InstantiateAsync(eAssetType.OrlaResources, CoinPath, Vector3.Zero, Quaternion.Identity, null, caching: true));

        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.Same(loaded, handle.LoadedAsset);
        // The position passed to the first call must not be altered by the second, which uses
        // zero.
        Assert.Equal(new Vector3(1, 0, 0), a!.Transform.Position);
    }

    [Fact]
    public void Loading_a_template_raises_the_loaded_event_even_for_a_missing_path()
    {
        var seen = new List<SceneObject?>();
        void OnLoaded(SceneObject? obj) => seen.Add(obj);
        KEventHandler.RegisterEvent<SceneObject?>(KEvents.OnSceneObjectAssetLoaded, OnLoaded);

        var found = KAssetManager.Load<SceneObject>(eAssetType.OrlaResources, CoinPath);
        var missing = KAssetManager.Load<SceneObject>(eAssetType.OrlaResources, "Tests/KAsset/Nothing");

        Assert.NotNull(found);
        Assert.Null(missing);
        // The event fires once for each load, in call order, and a failed load passes null to its
        // handlers.
        Assert.Equal(new[] { found, null }, seen);
        // A missing path is a normal outcome here and must not write a log line.
        Assert.Empty(Logs.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_path_holding_another_type_is_a_cast_error_while_a_missing_path_is_none(bool asynchronous)
    {
        ResourceStore.Register(PicturePath, new Texture("Picture", 4, 4));
        try
        {
            // Lets the same assertions cover both ways of loading. RunFrames rethrows the task's
            // own exception without an AggregateException, so both ways can expect
            // InvalidCastException.
            T? Load<T>(string path) where T : class => asynchronous
                ? RunFrames(KAssetManager.LoadAsync<T>(eAssetType.OrlaResources, path))
                : KAssetManager.Load<T>(eAssetType.OrlaResources, path);

            Assert.Throws<InvalidCastException>(() => Load<AudioClip>(PicturePath));
            Assert.Throws<InvalidCastException>(() => Load<SceneObject>(PicturePath));
            Assert.Throws<InvalidCastException>(() => Load<Texture>(CoinPath));
            // Nothing is registered at this path, so there is no object to cast and the result is
            // null.
            Assert.Null(Load<AudioClip>("Tests/KAsset/Nothing"));
            Assert.NotNull(Load<Texture>(PicturePath));
        }
        finally
        {
            // Dispose unregisters only CoinPath, so this test removes its own entry.
            ResourceStore.Unregister(PicturePath);
        }
    }

    [Fact]
    public void Instantiating_with_an_empty_path_or_an_unloaded_handle_gives_nothing()
    {
        Assert.Null(KAssetManager.Instantiate(eAssetType.OrlaResources, string.Empty, Vector3.Zero, Quaternion.Identity));
        // The handle has a valid path but Load was not called on it. Instantiate does not load on
        // demand, so it returns null.
        Assert.Null(new KAsset(eAssetType.OrlaResources, CoinPath).Instantiate(Vector3.Zero, Quaternion.Identity));
    }
}
