using System.Collections;
using System.Numerics;
using Orla;
using Orla.Particles;
using Orla.Rendering;
using Orla.UI;

namespace Kesto.Vellora;

/// <summary>
/// One of the three answers of a quiz, coming down a lane towards the runner. It drifts at the background speed last
/// announced to it (5 until the first announcement after it was made), shows its label when it crosses world
/// x = −0.5 and from then on reaches the runner's x (the root's start point) in exactly <see cref="RemainTime"/>
/// seconds of stage time, whatever the speed. The first answer of a quiz the runner touches is taken: the burst
/// effect, the answer hidden and removed 2 s later, and <see cref="VlBase.OnCollision"/> with its text and position;
/// the other two can no longer be taken (<see cref="s_onTrigger"/>). Main thread only.
/// </summary>
/// <remarks>
/// The label stays readable on every background: it sits on a backing plate (<see cref="LabelPlate"/>) framed by an
/// outline (<see cref="LabelOutline"/>), both sized to the text, and it is scaled so that its line is at least
/// <see cref="MinScreenHeight"/> of the screen high while it is far and, within the limits below, never less than
/// <see cref="NearScale"/>: on screen it only grows as it approaches. It is at most <see cref="MaxWorldWidth"/> wide.
/// The answers of one quiz travel side by side, so their plates stay apart at one scale limit
/// for the whole approach (<see cref="ApartScale"/>), and a plate keeps the top it has at scale 1 whatever its scale,
/// growing downwards, so the centre answer's plate never climbs into the question panel above it. The stage scene must put the runner's
/// start point behind x = −0.5, or the label would show only after the answer has passed the runner.
/// </remarks>
public class VlAnswer : VlBaseObject
{
    /// <summary>World x at which an answer shows its label.</summary>
    public const float ShowTextX = -0.5f;

    /// <summary>World x at which a new answer starts.</summary>
    public const float SpawnX = 50f;

    /// <summary>Seconds of engine time a taken answer lingers before it is removed.</summary>
    public const float TakenLifetime = 2f;

    /// <summary>True while an answer of the current quiz may still be taken; shared by all answers, set again by every new answer.</summary>
    public static bool s_onTrigger = true;

    /// <summary>The label showing the answer's text.</summary>
    public WorldTextLabel? TextLabel;

    /// <summary>Seconds an answer takes, once its label is shown, to reach the runner's x.</summary>
    public float RemainTime = 3f;

    /// <summary>The backing plate behind the label, a camera-facing sprite under the label's object.</summary>
    public SpriteRenderer? LabelPlate;

    /// <summary>The darker frame around the plate, a camera-facing sprite under the label's object, drawn below the plate.</summary>
    public SpriteRenderer? LabelOutline;

    /// <summary>Room between the text and the plate's edge, in world units at scale 1.</summary>
    public float PlatePadding = 0.2f;

    /// <summary>Width of the outline around the plate, in world units at scale 1.</summary>
    public float OutlineWidth = 0.08f;

    /// <summary>The least scale of the label.</summary>
    public float NearScale = 1f;

    /// <summary>The least height of the label's text as a share of the screen height, while the lane width allows it.</summary>
    public float MinScreenHeight = 0.045f;

    /// <summary>The widest the label with its plate may be, in world units.</summary>
    public float MaxWorldWidth = 4f;

    /// <summary>Room kept between a plate of this quiz and the one above or below it, in world units.</summary>
    public float PlateGap = 0.15f;

    /// <summary>
    /// Room kept between the plates of neighbouring lanes side by side, in world units: more than above and below,
    /// since a sideways bend of the road shears a far plate (its top lies farther ahead than its bottom).
    /// </summary>
    public float PlateGapAcross = 0.45f;

    /// <summary>The answers of this answer's quiz, this one among them (set by the quiz); their plates keep apart from its plate.</summary>
    public IReadOnlyList<VlAnswer> QuizAnswers { get; set; } = [];

    private float _remainTime;
    private float _dist;
    // Until the background announces its speed, an answer drifts at this one (a reused answer starts from it again).
    private const float StartSpeed = 5f;
    private float _speed = StartSpeed;
    private bool _taken;
    private bool _closed;
    private bool _textShown;
    private Action<float>? _onChangeBackgroundSpeed;
    private bool _speedRegistered;
    [DoNotCopy] private SpriteRenderer? _hiddenSprite;
    [DoNotCopy] private MeshRenderer? _hiddenMesh;
    private Vector3? _labelAnchor;

    /// <summary>The answer's text.</summary>
    public string Text => TextLabel?.Text ?? string.Empty;

    /// <summary>True once the runner took this answer.</summary>
    public bool IsTaken => _taken;

    /// <summary>True once the answer's quiz is over (answered, missed or followed by another): it can no longer be taken.</summary>
    public bool IsClosed => _closed;

    /// <summary>Ends the answer's part in its quiz: it can no longer be taken, even when a later quiz opens its answers.</summary>
    public void Close() => _closed = true;

    /// <summary>True once the answer crossed x = −0.5: its label is shown (unless the answer was taken) and it runs to the runner on its own clock.</summary>
    public bool IsLabelShown => _textShown;

    /// <summary>The background speed last announced to this answer.</summary>
    public float AnnouncedSpeed => _speed;

    /// <summary>The x the answer runs towards: the root's start point (0 without one).</summary>
    public static float RunnerX => VlRoot.Instance?.Setting.StartingPoint is { } start && SceneObject.IsAlive(start) ? start.Transform.Position.X : 0f;

    /// <summary>
    /// Stage seconds until the answer reaches the runner's x, as things stand: the rest of its drift to x = −0.5 at the
    /// announced speed plus <see cref="RemainTime"/>, or, with the label shown, the rest of that time. 0 once there.
    /// </summary>
    public float ArrivalSeconds => SecondsUntilAhead(0f);

    /// <summary>
    /// Stage seconds until the answer is <paramref name="distance"/> metres in front of the runner's x (a toucher of
    /// that reach touches it then), as things stand; 0 once it is that near. Infinite while it does not move.
    /// </summary>
    public float SecondsUntilAhead(float distance)
    {
        var x = Transform.Position.X;
        var runnerX = RunnerX;
        var goal = runnerX + distance;
        if (x <= goal)
            return 0f;
        if (_textShown)
            return _dist > 0f ? (x - goal) * _remainTime / _dist : 0f;
        var drift = _speed > 0f ? Math.Max(0f, x - ShowTextX) / _speed : float.PositiveInfinity;
        var run = MathF.Abs(runnerX - ShowTextX);
        var rest = run > 0f ? _remainTime * Math.Clamp(1f - distance / run, 0f, 1f) : 0f;
        return drift + rest;
    }

    /// <summary>
    /// Starts the answer: at x = 50, <paramref name="addPosY"/> higher than placed, its time to the runner set, the
    /// quiz's answers open to be taken, the label hidden with <paramref name="tmpTx"/> at <paramref name="fontSize"/>,
    /// and the background speed listened to until the answer becomes inactive.
    /// </summary>
    public void Initialize(string tmpTx, float fontSize, float addPosY)
    {
        var position = Transform.Position;
        Transform.Position = new Vector3(SpawnX, position.Y + addPosY, position.Z);
        _remainTime = RemainTime;
        s_onTrigger = true;
        // An answer taken before and kept for reuse shows again what taking it put out.
        if (_hiddenSprite is not null)
            _hiddenSprite.Enabled = true;
        if (_hiddenMesh is not null)
            _hiddenMesh.Enabled = true;
        _hiddenSprite = null;
        _hiddenMesh = null;
        _speed = StartSpeed;
        _taken = false;
        _closed = false;
        _textShown = false;
        SetLabelShown(false);
        if (TextLabel is not null)
        {
            TextLabel.Text = tmpTx;
            TextLabel.FontSize = fontSize;
        }

        if (!_speedRegistered)
        {
            _onChangeBackgroundSpeed ??= OnChangeBackgroundSpeed;
            KEventHandler.RegisterEvent(VlBase.OnChangeBackgroundSpeed, _onChangeBackgroundSpeed);
            _speedRegistered = true;
        }
    }

    /// <summary>Handler of <see cref="VlBase.OnChangeBackgroundSpeed"/>: the speed the answer drifts at until its label shows.</summary>
    public void OnChangeBackgroundSpeed(float speed) => _speed = speed;

    /// <summary>Removes the speed handler.</summary>
    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (_speedRegistered && _onChangeBackgroundSpeed is not null)
            KEventHandler.UnregisterEvent(VlBase.OnChangeBackgroundSpeed, _onChangeBackgroundSpeed);
        _speedRegistered = false;
    }

    /// <summary>Moves towards negative x: at the announced speed, or, with the label shown, at the speed that reaches the runner in time.</summary>
    protected override void OnFrame()
    {
        var speed = _speed;
        if (ShowAnswerText())
        {
            speed = _remainTime > 0f ? _dist / _remainTime : 0f;
            FitLabel();
        }

        Transform.Translate(new Vector3(-1f, 0f, 0f) * (speed * VlScene_MainGame.DeltaTime));
    }

    /// <summary>
    /// Whether the label is shown; an answer at world x ≤ −0.5 shows it now and measures its distance to the runner's x.
    /// </summary>
    public bool ShowAnswerText()
    {
        if (_textShown)
            return true;
        var x = Transform.Position.X;
        if (x > ShowTextX)
            return false;
        _textShown = true;
        _dist = MathF.Abs(RunnerX - x);
        SetLabelShown(!_taken);
        FitLabel();
        return true;
    }

    /// <summary>
    /// The runner touching an answer of an open quiz takes it: burst, no more takes, hidden, <see cref="VlBase.OnCollision"/>.
    /// An answer of a quiz that is over is never taken, also not once a later quiz opens its own answers.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!s_onTrigger || _closed || other.SceneObject.GetComponentInParent<VlMainActor>(includeInactive: true) is null)
            return;

        var effects = VlEffectManager.Instance;
        var template = effects?.Templates.AnswerEffect;
        if (effects is not null && template is not null)
            effects.Add<VlEffectBase>(template, Transform);
        s_onTrigger = false;
        var text = Text;
        Destroy();
        KEventHandler.ExecuteEvent<string, Vector3>(VlBase.OnCollision, text, Transform.Position);
    }

    /// <summary>
    /// A taken answer: its first particle system stops, its first sprite and mesh renderers and its label go out, and
    /// 2 s of engine time later its scene object goes back to the quiz for reuse (destroyed when there is no quiz).
    /// </summary>
    public override void Destroy()
    {
        if (_taken)
            return;
        _taken = true;
        GetComponentInChildren<ParticleSystem>()?.Stop();
        var sprite = GetComponentInChildren<SpriteRenderer>();
        if (sprite is { Enabled: true })
        {
            sprite.Enabled = false;
            _hiddenSprite = sprite;
        }

        var mesh = GetComponentInChildren<MeshRenderer>();
        if (mesh is { Enabled: true })
        {
            mesh.Enabled = false;
            _hiddenMesh = mesh;
        }
        // The burst takes the label's place.
        SetLabelShown(false);
        if (IsActiveAndEnabled)
            StartRoutine(RemoveLater());
    }

    /// <summary>The label's scale for a distance of <paramref name="cameraDistance"/> to the camera (see the remarks).</summary>
    public float LabelScaleAt(float cameraDistance)
    {
        if (TextLabel is null)
            return NearScale;
        var size = TextLabel.WorldSize;
        var scale = NearScale;
        var camera = Camera.Main;
        if (size.Y > 0f && camera is not null)
        {
            var viewHeight = 2f * cameraDistance * MathF.Tan(camera.FieldOfView * 0.5f * OrlaMath.DegreesToRadians);
            scale = Math.Max(scale, MinScreenHeight * viewHeight / size.Y);
        }

        scale = Math.Min(scale, ApartScale());
        var width = size.X + 2f * (PlatePadding + OutlineWidth);
        if (width > 0f)
            scale = Math.Min(scale, MaxWorldWidth / width);
        return scale;
    }

    /// <summary>
    /// The largest label scale at which the plates of <see cref="QuizAnswers"/> keep apart as the camera sees them:
    /// two of them side by side need <see cref="PlateGapAcross"/> between them, or, one above the other, the upper one's
    /// plate (hanging from its top at scale 1) must end <see cref="PlateGap"/> above the lower one's top. The answers move together,
    /// so the limit holds over the whole approach. Infinite without a main camera or partners.
    /// </summary>
    public float ApartScale()
    {
        var camera = Camera.Main;
        var limit = float.PositiveInfinity;
        if (camera is null)
            return limit;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        for (var i = 0; i < QuizAnswers.Count; i++)
        {
            var a = QuizAnswers[i];
            if (!SceneObject.IsAlive(a) || a.TextLabel is null)
                continue;
            for (var j = i + 1; j < QuizAnswers.Count; j++)
            {
                var b = QuizAnswers[j];
                if (!SceneObject.IsAlive(b) || b.TextLabel is null)
                    continue;
                var delta = b.Transform.Position - a.Transform.Position;
                var across = MathF.Abs(Vector3.Dot(delta, right));
                var height = Vector3.Dot(delta, up);
                var (upper, lower) = height >= 0f ? (b.OutlineSize(), a.OutlineSize()) : (a.OutlineSize(), b.OutlineSize());
                var width = (upper.X + lower.X) * 0.5f;
                var apart = width > 0f ? (across - PlateGapAcross) / width : float.PositiveInfinity;
                if (upper.Y > 0f)
                    apart = Math.Max(apart, (MathF.Abs(height) + (upper.Y - lower.Y) * 0.5f - PlateGap) / upper.Y);
                limit = Math.Min(limit, apart);
            }
        }

        return limit;
    }

    // The outline's size at scale 1.
    private Vector2 OutlineSize() =>
        TextLabel is null ? Vector2.Zero : TextLabel.WorldSize + new Vector2(2f * (PlatePadding + OutlineWidth));

    private void FitLabel()
    {
        if (TextLabel is null || !TextLabel.Shown)
            return;
        var camera = Camera.Main;
        var labelTransform = TextLabel.Transform;
        _labelAnchor ??= labelTransform.LocalPosition;
        var anchor = Transform.TransformPoint(_labelAnchor.Value);
        var distance = camera is not null ? Vector3.Distance(camera.Transform.Position, anchor) : MathF.Abs(anchor.X - RunnerX);
        var scale = LabelScaleAt(distance);
        labelTransform.LocalScale = new Vector3(scale);
        // The plate keeps the top it has at scale 1 and grows downwards, away from the question panel.
        var drop = camera is not null ? (scale - 1f) * OutlineSize().Y * 0.5f : 0f;
        labelTransform.Position = anchor - (camera?.Transform.Up ?? Vector3.UnitY) * drop;

        var size = TextLabel.WorldSize;
        var plate = new Vector2(size.X + 2f * PlatePadding, size.Y + 2f * PlatePadding);
        if (LabelPlate is not null)
            LabelPlate.Size = plate;
        if (LabelOutline is not null)
            LabelOutline.Size = plate + new Vector2(2f * OutlineWidth);
    }

    private void SetLabelShown(bool shown)
    {
        if (TextLabel is not null)
            TextLabel.Shown = shown;
        if (LabelPlate is not null)
            LabelPlate.Enabled = shown;
        if (LabelOutline is not null)
            LabelOutline.Enabled = shown;
    }

    private IEnumerator RemoveLater()
    {
        yield return new WaitSeconds(TakenLifetime);
        // The burst goes back to its pool instead of being destroyed with the answer.
        foreach (var effect in SceneObject.GetComponentsInChildren<VlEffectBase>(includeInactive: true))
            effect.Destroy(true);
        // Kept by the quiz for its next question when it is there; a new one costs a copy of the whole template.
        if (Scene_MainGame?.Quiz is { } quiz && SceneObject.IsAlive(quiz))
            quiz.Recycle(this);
        else
            SceneObject.Destroy(SceneObject);
    }
}
