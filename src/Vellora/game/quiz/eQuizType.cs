namespace Kesto.Vellora;

/// <summary>Which way a quiz asks: the language of the question and of its answers.</summary>
public enum eQuizType
{
    /// <summary>English question, Korean answers.</summary>
    E_To_K = 0,

    /// <summary>Korean question, English answers.</summary>
    K_To_E = 1,

    /// <summary>End marker; a quiz of this type is never valid.</summary>
    Max = 2,
}
