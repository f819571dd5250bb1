using Orla;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>The start-up splash built by <see cref="SplashBuilder"/>.</summary>
/// <param name="Root">"Splash": fills its parent, catches the pointer, carries <see cref="Component"/>.</param>
/// <param name="Component">The splash's component, wired.</param>
/// <param name="Title">"Splash/TitleBlock": the title, faded and grown in.</param>
public sealed record SplashParts(SceneObject Root, VlSplashScreen Component, SceneObject Title);
