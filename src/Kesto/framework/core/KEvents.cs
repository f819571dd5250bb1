namespace Kesto;

/// <summary>The framework's event names; each constant's value is its own name.</summary>
public static class KEvents
{
    public const string OnReloadDataInfo = "OnReloadDataInfo";

    /// <summary>Sent globally by touch input, no arguments.</summary>
    public const string OnTouchDown = "OnTouchDown";

    /// <summary>Sent globally by touch input, no arguments.</summary>
    public const string OnTouchDrag = "OnTouchDrag";

    /// <summary>Sent globally by touch input, no arguments.</summary>
    public const string OnTouchClick = "OnTouchClick";

    /// <summary>Sent globally by touch input, no arguments.</summary>
    public const string OnTouchUp = "OnTouchUp";

    public const string OnAppModeInitialized = "OnAppModeInitialized";

    /// <summary>Sent globally by asset loading with one argument: the loaded scene-object template.</summary>
    public const string OnSceneObjectAssetLoaded = "OnSceneObjectAssetLoaded";

    public const string OnScene_PawnEnter = "OnScene_PawnEnter";

    public const string OnScene_PawnExit = "OnScene_PawnExit";

    public const string OnPawnControllerAttached = "OnPawnControllerAttached";
}
