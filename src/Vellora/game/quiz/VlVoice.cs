using Orla;
using Orla.Tweens;

namespace Kesto.Vellora;

/// <summary>
/// The spoken English words: every English word a pupil must read (the question of an <see cref="eQuizType.E_To_K"/>
/// quiz, the answer of a <see cref="eQuizType.K_To_E"/> one) has a clip "99. Sound/Voice/&lt;word&gt;" named by the word
/// in lower case, made by the content tools at authoring time. The game speaks a word when its question appears, when
/// a Korean-to-English question is answered right and in the result's review, while the setting
/// <see cref="VlSettings.Voice"/> is on, at the effects' volume. A word without a clip is silent. Main thread only.
/// </summary>
public static class VlVoice
{
    /// <summary>The longest word that gets a clip (a longer one is not a word of a quiz).</summary>
    public const int MaxWordLength = 32;

    /// <summary>Volume scale of a spoken word, against the effect volume.</summary>
    public const float VoiceVolume = 1f;

    /// <summary>Id of the wait before a word spoken after a delay; a newer word cancels it.</summary>
    public const string DelayedVoiceId = "DelayedVoice";

    /// <summary>
    /// The clip name of the English word of a quiz: its question for <see cref="eQuizType.E_To_K"/>, its answer for
    /// <see cref="eQuizType.K_To_E"/>, in lower case; null when the quiz has no English word that can name a clip.
    /// </summary>
    public static string? WordOf(eQuizType type, string? question, string? answer)
    {
        var english = type switch
        {
            eQuizType.E_To_K => question,
            eQuizType.K_To_E => answer,
            _ => null,
        };
        if (english is null)
            return null;
        var word = english.Trim().ToLowerInvariant();
        return IsClipName(word) ? word : null;
    }

    /// <summary>The clip name of a quiz record's English word, or null (see <see cref="WordOf(eQuizType, string?, string?)"/>).</summary>
    public static string? WordOf(VlDataInfo_Quiz? quiz) => quiz is null ? null : WordOf(quiz.QuizType, quiz.Question, quiz.Answer);

    /// <summary>
    /// True for a name a clip may have: 1 to <see cref="MaxWordLength"/> letters a to z. Anything else (a teacher's
    /// phrase with blanks, a path) names no clip, so a quiz's text never reaches outside the voice folder.
    /// </summary>
    public static bool IsClipName(string? word)
    {
        if (string.IsNullOrEmpty(word) || word.Length > MaxWordLength)
            return false;
        foreach (var c in word)
        {
            if (c is < 'a' or > 'z')
                return false;
        }

        return true;
    }

    /// <summary>
    /// Speaks the English word of <paramref name="quiz"/> when the voice setting is on and there is a sound manager,
    /// at once or after <paramref name="delaySeconds"/> of unscaled time (so that a sound playing at that moment does
    /// not cover the word's start); every call cancels a word still waiting. The clip name asked for or to be asked
    /// for, or null when nothing is. A missing clip plays nothing.
    /// </summary>
    public static string? Speak(VlDataInfo_Quiz? quiz, float delaySeconds = 0f)
    {
        Tweening.Kill(DelayedVoiceId);
        var word = WordOf(quiz);
        if (word is null || !VlSettings.Current.Voice)
            return null;
        if (delaySeconds <= 0f)
        {
            Play(word);
            return word;
        }

        var wait = Tweening.Sequence(DelayedVoiceId).WithUnscaledTime();
        wait.AppendInterval(delaySeconds);
        wait.AppendCallback(() =>
        {
            if (VlSettings.Current.Voice)
                Play(word);
        });
        return word;
    }

    /// <summary>
    /// Reads the clip of the English word of <paramref name="quiz"/> ahead of its first play (see
    /// <see cref="KSoundManager.PrepareVoice"/>) when the voice setting is on and there is a sound manager.
    /// </summary>
    public static void Prepare(VlDataInfo_Quiz? quiz)
    {
        var word = WordOf(quiz);
        if (word is null || !VlSettings.Current.Voice)
            return;
        var sound = VlRoot.Instance?.SoundManager ?? KSoundManager.Instance;
        if (sound is not null && SceneObject.IsAlive(sound))
            sound.PrepareVoice(word);
    }

    private static void Play(string word)
    {
        var sound = VlRoot.Instance?.SoundManager ?? KSoundManager.Instance;
        if (sound is not null && SceneObject.IsAlive(sound))
            sound.PlayVoice(word, VoiceVolume);
    }
}
