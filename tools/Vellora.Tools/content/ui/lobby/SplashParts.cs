using Orla;

namespace Kesto.Vellora.Tools.content.ui.lobby;

/// <summary>The start-up splash built by <see cref="SplashBuilder"/>.</summary>
/// <param name="Root">"Splash": fills its parent, carries <see cref="Component"/>.</param>
/// <param name="Component">The splash's fade, wired: the title as its images, "Splash/Cover" (sky, hills and a pointer blocker) as its cover.</param>
/// <param name="Title">"Splash/TitleBlock": the title, faded and grown in.</param>
public sealed record SplashParts(SceneObject Root, FadeInOutManager Component, SceneObject Title);
