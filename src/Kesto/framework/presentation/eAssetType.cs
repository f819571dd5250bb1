namespace Kesto;

/// <summary>Kinds of asset handle. Only <see cref="OrlaResources"/> loads; <see cref="KBinary"/> instantiates an already loaded template.</summary>
public enum eAssetType
{
    AddressableAsset = 0,
    OrlaResources = 1,
    AssetPack = 2,
    KBinary = 3,
    RawBinary = 4,
    Text = 5,
    Json = 6,
    Xml = 7,
    Max = 8,
}
