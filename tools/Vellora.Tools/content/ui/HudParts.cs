using Orla;
using Orla.UI;

namespace Kesto.Vellora.Tools.content.ui;

/// <summary>
/// The in-game head-up area built by <see cref="MainGameHudBuilder"/> (the window's post-window object), with the
/// parts the window component refers to. Paths are relative to <see cref="Root"/>.
/// </summary>
public sealed record HudParts
{
    /// <summary>"HUD": fills the window; holds everything below in drawing order.</summary>
    public required SceneObject Root { get; init; }

    /// <summary>"TimerPanel": top left.</summary>
    public required SceneObject TimerPanel { get; init; }

    /// <summary>"TimerPanel/ClockIcon": the clock, pivot at its centre so it can wobble.</summary>
    public required UiImage ClockIcon { get; init; }

    /// <summary>"TimerPanel/TimerText": "3 : 00".</summary>
    public required TextLabel TimerText { get; init; }

    /// <summary>"TimerPenalty": the badge under the clock that flies off it on a hit (hidden), with an opacity group.</summary>
    public required SceneObject TimerPenalty { get; init; }

    /// <summary>"TimerPenalty/PenaltyText": "-10초".</summary>
    public required TextLabel PenaltyText { get; init; }

    /// <summary>"ScorePanel": top centre.</summary>
    public required SceneObject ScorePanel { get; init; }

    /// <summary>"ScorePanel/ScoreText": the counted-up score.</summary>
    public required TextLabel ScoreText { get; init; }

    /// <summary>"TopButtons": top right.</summary>
    public required SceneObject TopButtons { get; init; }

    /// <summary>"TopButtons/HelpButton".</summary>
    public required ButtonParts HelpButton { get; init; }

    /// <summary>"TopButtons/PauseButton".</summary>
    public required ButtonParts PauseButton { get; init; }

    /// <summary>"ItemGroup": the candy badge, bottom right.</summary>
    public required SceneObject ItemGroup { get; init; }

    /// <summary>"ItemGroup/CandyIcon": the candy the candy flight aims at; its image is the one copied for the flight.</summary>
    public required UiImage CandyIcon { get; init; }

    /// <summary>"ItemGroup/CandyCountText": "x 0".</summary>
    public required TextLabel CandyCountText { get; init; }

    /// <summary>"ItemGroup/Face": the badge's face, a button (use the candy).</summary>
    public required Button UseCandyButton { get; init; }

    /// <summary>"DistancePanel": above the joystick.</summary>
    public required SceneObject DistancePanel { get; init; }

    /// <summary>"DistancePanel/DistanceText": "0 m".</summary>
    public required TextLabel DistanceText { get; init; }

    /// <summary>"SpeedPanel": above the candy badge.</summary>
    public required SceneObject SpeedPanel { get; init; }

    /// <summary>"SpeedPanel/SpeedText": "7 m/s".</summary>
    public required TextLabel SpeedText { get; init; }

    /// <summary>"JoystickArea": bottom left.</summary>
    public required SceneObject JoystickArea { get; init; }

    /// <summary>"JoystickArea/Joystick": the on-screen stick.</summary>
    public required Joystick Joystick { get; init; }

    /// <summary>"AnswerMark": children "Correct" (first) and "Wrong" (second), both hidden; scaled up to 4 when shown.</summary>
    public required SceneObject AnswerMark { get; init; }

    /// <summary>"ReadyBanner": "준비 Ready", hidden.</summary>
    public required SceneObject ReadyBanner { get; init; }

    /// <summary>"StartBanner": "시작! Start", hidden, waiting off screen at local x 1500 with scale 0.3.</summary>
    public required SceneObject StartBanner { get; init; }

    /// <summary>"InputBlocker": a transparent full-screen image over the HUD, hidden.</summary>
    public required SceneObject InputBlocker { get; init; }

    /// <summary>The always-visible elements, which must never overlap each other on screen.</summary>
    public IReadOnlyList<SceneObject> Fixed => [TimerPanel, ScorePanel, TopButtons, ItemGroup, DistancePanel, SpeedPanel, JoystickArea];
}
