namespace SchoolServer.Storage;

/// <summary>A stored stage result: whose, when (Unix milliseconds), which stage, and the run's quizzes when the game sent them.</summary>
internal sealed record StageResultRow(long UserId, long RecordedAt, int Grade, int Stage, int Level, StageQuizzes? Quizzes);
