using System.Numerics;

namespace Kesto.Vellora;

/// <summary>The game's constants: sound names, event names (each the value of its own name) and the lane positions.</summary>
public static class VlBase
{
    /// <summary>Lobby music.</summary>
    public const string LobbyBGMName = "BGM_Lobby";

    /// <summary>Music of main stages One and Two.</summary>
    public const string InGameBGMName1 = "BGM_Stage1";

    /// <summary>Music of main stages Three and Four.</summary>
    public const string InGameBGMName2 = "BGM_Stage2";

    /// <summary>Music of main stages Five and Six.</summary>
    public const string InGameBGMName3 = "BGM_Stage3";

    /// <summary>Every button press.</summary>
    public const string ButtonClickSound1 = "ButtonClick";

    /// <summary>A gold pickup taken.</summary>
    public const string CoinSound1 = "Coin";

    /// <summary>A correct answer.</summary>
    public const string CorrectAnswerSound = "CorrectAnswer";

    /// <summary>A wrong answer.</summary>
    public const string WrongAnswerSound = "WrongBlock";

    /// <summary>The "ready" banner of the start sequence.</summary>
    public const string StageReadySound = "StageReady";

    /// <summary>The "start" banner of the start sequence.</summary>
    public const string StageStartSound = "StageStart";

    /// <summary>The runner jumping at a jump trigger.</summary>
    public const string JumpSound = "Jump";

    /// <summary>The runner running into an obstacle.</summary>
    public const string ObstacleHitSound = "ObstacleHit";

    /// <summary>A candy boost starting.</summary>
    public const string CandyBoostSound = "CandyBoost";

    /// <summary>The result popup opening.</summary>
    public const string ResultFanfareSound = "ResultFanfare";

    /// <summary>The result's stars as they show, the first, second and third.</summary>
    public static readonly string[] ResultStarSounds = ["ResultStar1", "ResultStar2", "ResultStar3"];

    /// <summary>The effect sounds a played stage may make, read during its set-up (see <see cref="KSoundManager.PrepareEffects"/>).</summary>
    public static readonly string[] StageSounds =
    [
        CoinSound1, CorrectAnswerSound, WrongAnswerSound, JumpSound, ObstacleHitSound, CandyBoostSound, ResultFanfareSound,
        ButtonClickSound1, .. ResultStarSounds,
    ];

    /// <summary>Volume scale of the sounds of the stage's moments (banners, jumps, hits, boost, result).</summary>
    public const float MomentVolume = 0.9f;

    /// <summary>Plays the effect sound <paramref name="name"/> at <see cref="MomentVolume"/>, if there is a sound manager.</summary>
    public static void PlayMoment(string name) => VlRoot.Instance?.SoundManager?.PlayEffectSync(name, MomentVolume, 0);

    /// <summary>Arguments: the new background speed (float). Sent on every write of the stage's background speed.</summary>
    public const string OnChangeBackgroundSpeed = nameof(OnChangeBackgroundSpeed);

    /// <summary>Arguments: the new stage time scale (float). Sent by <see cref="VlScene_MainGame.SetTimeScale"/>.</summary>
    public const string OnChangeTimeScale = nameof(OnChangeTimeScale);

    /// <summary>No arguments. Sent by the stage loop when the score rises.</summary>
    public const string OnChangeScoreInfo = nameof(OnChangeScoreInfo);

    /// <summary>No arguments. Sent when the candy count changes.</summary>
    public const string OnChangeItemCount = nameof(OnChangeItemCount);

    /// <summary>Arguments: the seconds a hit cost (float). Sent by the runner when an obstacle hits it; the in-game window shows the cost on the clock.</summary>
    public const string OnRunnerHit = nameof(OnRunnerHit);

    /// <summary>Arguments: the answer text (string) and its world position (three floats x, y, z). Sent by a lane answer the runner touched.</summary>
    public const string OnCollision = nameof(OnCollision);

    /// <summary>Arguments: the button's label (string) and its <see cref="eButtonType"/>. Sent by the game windows on every button press.</summary>
    public const string OnClickButton = nameof(OnClickButton);

    /// <summary>
    /// Spawn positions of a quiz's three answers: left (largest z), centre, right. The runner runs at a
    /// fixed x, the world scrolls towards negative x, y is up; x = 50 places the answers ahead of the runner.
    /// </summary>
    public static readonly Vector3[] LanePositions =
    [
        new(50f, 15f, 2.7f),
        new(50f, 15f, 0.41f),
        new(50f, 15f, -1.75f),
    ];
}
