using Orla;

namespace Kesto.Vellora;

// The per-frame step: frame time, bend schedule, clock, running score and quiz marks.
public partial class VlScene_MainGame
{
    /// <summary>
    /// Each frame, in this order: <see cref="DeltaTime"/>; nothing more while the result popup is shown; the bend
    /// schedule and transition; the clock (ending the stage at 0); the starting lane's held obstacles; then, only while
    /// the background moves forward, the running score and the quiz marks.
    /// </summary>
    protected override void OnFrame()
    {
        DeltaTime = Time.DeltaTime * TimeScale;
        if (Window?.Setting.Get(ePopupType.Result) is { ActiveSelf: true })
            return;

        var info = StageInfo;
        UpdateCurve(info);

        info.RemainTime -= DeltaTime;
        if (info.RemainTime <= 0f && !info.isGameEnd)
        {
            info.isGameEnd = true;
            info.RemainTime = 0f;
            Window?.TimerInfo.Update(0f);
            Window?.PopUpResultWindow(true);
            SetTimeScale(0f);
            return;
        }

        StartLaneHold.Update(info, VlAnswer.RunnerX);
        if (!(BGMoveSpeed > 0f))
            return;

        var candidate = info.BonusScore + (int)(info.CurrentMoveDistance / NStageInfo.ScoreMeter) * NStageInfo.RunningBonus;
        if (info.Score < candidate)
        {
            info.PrevScore = info.Score;
            info.Score = candidate;
            KEventHandler.ExecuteEvent(VlBase.OnChangeScoreInfo);
        }

        float mark = (int)(info.MaxMoveDistance / NStageInfo.QuestionMeter);
        if (info.PrevDiv < mark)
        {
            info.PrevDiv = mark;
            Quiz?.Make();
        }
    }

    // The next bend starts once the elapsed stage time (time lost to hits included) passes the step's time; each
    // transition runs from the controller's present values to the new target over 20 s of stage time.
    private void UpdateCurve(NStageInfo info)
    {
        var bend = CurrentBendController;
        if (_curveInfo is not null && _curveInfo.Time < NStageInfo.TotalTime - info.RemainTime)
        {
            _curveInfo.Time += CurveInterval;
            _curveInfo.Horizontal = OrlaRandom.Range(-8f, 8f);
            _curveInfo.Vertical = OrlaRandom.Range(-4f, -2f);
            var progress = CurveProgress;
            _currentCurveHorizontal = bend?.HorizontalBendSize ?? _currentCurveHorizontal + (_nextCurveHorizontal - _currentCurveHorizontal) * progress;
            _currentCurveVertical = bend?.VerticalBendSize ?? _currentCurveVertical + (_nextCurveVertical - _currentCurveVertical) * progress;
            _curveLerpTime = 0f;
            _nextCurveHorizontal = _curveInfo.Horizontal;
            _nextCurveVertical = _curveInfo.Vertical;
        }

        _curveLerpTime += DeltaTime / CurveLerpSeconds;
        if (bend is null)
            return;
        var t = CurveProgress;
        bend.HorizontalBendSize = _currentCurveHorizontal + t * (_nextCurveHorizontal - _currentCurveHorizontal);
        bend.VerticalBendSize = _currentCurveVertical + t * (_nextCurveVertical - _currentCurveVertical);
    }

    private float CurveProgress => Math.Clamp(_curveLerpTime, 0f, 1f);
}
