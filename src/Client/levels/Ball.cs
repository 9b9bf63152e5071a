/*
 * Runs one planet of a level: its movement, its response to the toy and to taps, and the effects
 * skills put on it. SetBall places it, then Update moves it each frame according to BallState.
 * Landing starts SINK, StartGoUp leads through GOUP back to NORMAL, and GoButtom and
 * ReturnPosition lead through BOTTOM and RETURN_POSITION to the same end. CenterPos, Speed and the
 * saved heights are shared by these states, so a method that changes state must first store the
 * positions the new state reads. Taps and removal leave the class as events.
 */
using System.Numerics;
using Engine;

public enum BALL_STAT { NORMAL = 0, SINK = 1, GOUP = 2, BOTTOM = 3, RETURN_POSITION = 4 }

/// <summary>
/// One planet. Every frame (unless the game is paused or the planet frozen) it moves by its state: scrolls back
/// while bobbing, sinks under a toy and rises when it leaves, or scrolls at the bottom. A tap asks the toy to hop
/// here; leaving the back edge region tells the level controller to count and remove it.
/// </summary>
public class Ball : SceneObject
{
    public static float BOTTOM_Y = 2.2f;

    /// <summary>The time planet's skill.</summary>
    public const int TimeSkill = 999;

    public float radian;
    public float perRadian = 0.03f;
    public float floatRange = 0.2f;
    /// <summary>
    /// The point the planet bobs around. Its X follows the scroll in every state but BOTTOM, while
    /// its Y keeps the height given by SetBall.
    /// </summary>
    public Vector3 CenterPos;
    public float speedOld;
    public bool isReturn;
    public Vector3 SinkStartPos, SinkEndPos;
    public Vector3 ButtomStartPos;
    public BALL_STAT BallState;
    public bool Picked;
    public bool isBreath;
    public bool isSmall;
    public bool bDouble;
    public bool bShowScore;
    public bool bIncreaseFloatRange;
    /// <summary>
    /// Stops the movement in Update only; taps, edge regions and running tweens do not look at it.
    /// </summary>
    public bool isFrozen;
    public float Alpha = 1;
    public Vector3 ButtomPosition;
    /// <summary>
    /// Set by ReturnPosition and cleared by the next StartSink. While it is set StartGoUp does
    /// nothing, so a toy leaving cannot break off the return to the old height.
    /// </summary>
    public bool notNeedGoUp;
    public GameObject? effectBottomSkill1012;
    public int index;
    public int id;
    public int score;
    public int skill_id;
    public Text2Ball? text2Ball, text2BallFake;
    public BallBody? fakeBallBody;
    /// <summary>
    /// Set as soon as a split is asked for, while fakeBallBody stays null until the shake has
    /// ended; test fakeBallBody before using the twin.
    /// </summary>
    public bool haveFake;
    public BallBody ballBody = null!;
    public ParticleEffect? effect;
    public ParticleEffect? clickEffect;
    public Transform? pivot;
    public SpriteRenderer? pointer;
    public GameObject? fog, star;
    public Sequence? sequence;
    public Sequence? scalcSequence;

    /// <summary>How far a landed planet sinks under the toy.</summary>
    public const float SinkDepth = 0.675f;

    static readonly Random Dice = new();

    /// <summary>Points, doubled while the double effect is on the planet.</summary>
    public int Score => bDouble ? score << 1 : score;

    /// <summary>
    /// The random start phase runs from 0 to 179 × 0.03 = 5.37 radians with the default step, a
    /// little under a full turn, so planets do not bob in unison.
    /// </summary>
    protected override void Awake()
    {
        // Set once at creation; a pending planet keeps them until it hatches, when nothing has changed them.
        radian = perRadian * Dice.Next(0, 180);
        BallState = BALL_STAT.NORMAL;
        Alpha = 1;
    }

    protected override void OnDestroy()
    {
        // The labels live under the display, not under the planet.
        if (text2Ball != null) GameObject.Destroy(text2Ball.GameObject);
        if (text2BallFake != null) GameObject.Destroy(text2BallFake.GameObject);
    }

    // ---- setup ----

    public void SetBall(int id, float x, float y, float speed, int sortLayer, float floatRange, int score, int skill_id, Texture? tex)
    {
        pivot?.GameObject.SetActive(false);
        if (skill_id == TimeSkill && pivot != null)
        {
            if (pointer != null) pointer.SortingOrder = sortLayer + 1;
            pivot.GameObject.SetActive(true);
            // The spin loops without end, so an earlier one is killed before a new one starts on
            // the same pivot.
            sequence?.Kill();
            sequence = Tweens.Sequence();
            sequence.Append(pivot.RotateBy(-360, 2f).SetEase(Ease.Linear)).SetLoops(-1, LoopType.Restart).SetLink(GameObject);
        }
        this.score = score;
        this.skill_id = skill_id;
        Speed = speed;
        this.floatRange = floatRange;
        this.id = id;
        ballBody.SetSprite(tex);
        ballBody.SetSortLayer(sortLayer);
        Transform.Position = new Vector3(x, y, 0);
        CenterPos = Transform.Position;
    }

    public void SetRingColor(Color colour) => ballBody.SetRingColor(colour);

    public void SetLayer(int order)
    {
        if (effect != null)
            foreach (var r in effect.GameObject.GetComponentsInChildren<Renderer>(true)) r.SortingOrder = order;
        ballBody.SetSortLayer(order);
        // The pointer is kept one order above the body, as in SetBall, so that it stays visible in
        // front of it.
        if (pointer != null) pointer.SortingOrder = order + 1;
    }

    /// <summary>The body's world position: where the planet is seen, which may differ from the planet's own.</summary>
    public Vector3 GetPosition() => ballBody.Transform.Position;

    // ---- movement ----

    protected override void Update()
    {
        if (Pause || isFrozen) return;
        float dt = Time.DeltaTime;
        float speed = Speed;
        var p = Transform.Position;
        switch (BallState)
        {
            case BALL_STAT.NORMAL:
            {
                // A positive Speed moves the planet towards smaller X, a negative one towards
                // larger X.
                CenterPos.X -= speed * dt;
                // With the default values the effect raises the step from 0.03 to 0.075 radians
                // and the swing from 0.2 to 1.5 units.
                radian += bIncreaseFloatRange ? perRadian * 2.5f : perRadian;
                float amplitude = bIncreaseFloatRange ? floatRange * 7.5f : floatRange;
                Transform.Position = CenterPos + new Vector3(0, amplitude * MathF.Cos(radian), 0);
                break;
            }
            case BALL_STAT.SINK:
                // No end is tested here: the planet stays in SINK, still scrolling, until another
                // call changes its state.
                MoveTowardsHeight(p, SinkEndPos.Y, 5 * dt, speed * dt);
                break;
            case BALL_STAT.GOUP:
            {
                float y = MoveTowardsHeight(p, SinkStartPos.Y, 5 * dt, speed * dt);
                // Back at the height the sink began: the bob takes over from there without a jump.
                if (MathF.Abs(y - SinkStartPos.Y) < 0.001f) BallState = BALL_STAT.NORMAL;
                break;
            }
            case BALL_STAT.BOTTOM:
                ButtomPosition.X -= speed * dt;
                Transform.Position = ButtomPosition;
                break;
            case BALL_STAT.RETURN_POSITION:
            {
                float y = MoveTowardsHeight(p, ButtomStartPos.Y, 10 * dt, speed * dt);
                if (MathF.Abs(y - ButtomStartPos.Y) < 0.001f) BallState = BALL_STAT.NORMAL;
                break;
            }
        }
    }

    float MoveTowardsHeight(Vector3 p, float targetY, float factor, float dx)
    {
        // Closes a share of the remaining gap each frame: with factor 5 and a frame of 0.02 s that
        // is a tenth, so a gap of 0.675 becomes 0.6075. The clamp keeps a long frame from
        // overshooting. As the gap shrinks without quite closing, callers test for 0.001 rather
        // than equality.
        float y = p.Y + (targetY - p.Y) * Math.Clamp(factor, 0, 1);
        float x = p.X - dx;
        // Only X is carried over. CenterPos.Y and radian stand still meanwhile, which lets NORMAL
        // resume the bob near the height where it was left.
        CenterPos.X = x;
        Transform.Position = new Vector3(x, y, p.Z);
        return y;
    }

    // ---- landing and picking ----

    public void trampled(GameObject? target)
    {
        // Sinking starts at each landing, but Gain pays out only at the first, because Picked is
        // never cleared here.
        StartSink();
        Gain();
    }

    public void Gain()
    {
        if (Picked) return;
        Picked = true;
        SetLayer(99);
        var player = PlayerData.Instance;
        // A label that ShowScore already made is reused; its text then changes from the planet's
        // points to the player's current score.
        text2Ball ??= MainUI.Instance?.AddBallText(this);
        if (text2Ball != null)
        {
            text2Ball.textScore.Value = skill_id == TimeSkill ? "T" : (player?.CurrentScore ?? 0).ToString();
            // The time planet gives no points: its tag shows the skill's picture in place of the bare mark.
            text2Ball.ShowPicture(skill_id == TimeSkill ? SkillManager.Instance.GetItem(TimeSkill)?.icon : null);
            text2Ball.textDouble.GameObject.SetActive(bDouble);
        }
        ballBody.spRenderer.Enabled = false;
        effect?.GameObject.SetActive(true);
    }

    public void StartSink()
    {
        pivot?.GameObject.SetActive(false);
        if (BallState == BALL_STAT.BOTTOM) return;
        speedOld = Speed;
        var config = DecisionTables.Instance.getConfig();
        float back = ConstrainedCamera.RestrictBackPosition.X, front = ConstrainedCamera.RestrictFrontPosition.X;
        var p = Transform.Position;
        // Compares the planet with the midpoint of the camera limits. With limits of -8 and 8, a
        // planet at -2 lies in the back half and is carried forward by a negative Speed; one at 3
        // keeps moving back at foot_speed_backward.
        if (p.X < back + (front - back) * 0.5f)
        {
            isReturn = true;
            Speed = -config.foot_speed_forward;
        }
        else Speed = config.foot_speed_backward;
        // GOUP climbs back to this height, so it must be taken before the planet moves: from 4 it
        // sinks to 3.325 and later returns to 4.
        SinkStartPos = p;
        SinkEndPos = p - new Vector3(0, SinkDepth, 0);
        BallState = BALL_STAT.SINK;
        notNeedGoUp = false;
        fog?.SetActive(false);
        star?.SetActive(true);
        ballBody.InnerRing.GameObject.SetActive(false);
        ballBody.OuterRing.GameObject.SetActive(false);
    }

    public void StartGoUp()
    {
        if (notNeedGoUp) return;
        // The speed saved by StartSink comes back only if the planet was turned forward during the
        // sink; otherwise it keeps foot_speed_backward.
        if (BallState == BALL_STAT.SINK && isReturn) Speed = speedOld;
        isReturn = false;
        BallState = BALL_STAT.GOUP;
        star?.SetActive(false);
    }

    // ---- edge regions ----

    protected override void OnTriggerEnter2D(Collider2D other) => EdgeStay(other);

    protected override void OnTriggerStay2D(Collider2D other) => EdgeStay(other);

    /// <summary>
    /// Leaving the back region counts as gone only when the planet is not sinking, so one that
    /// carries the toy is not reported.
    /// </summary>
    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.GameObject.Tag == "FrontBlack" && BallState == BALL_STAT.SINK)
            Speed = DecisionTables.Instance.getConfig().foot_speed_backward;
        else if (other.GameObject.Tag == "Black" && BallState != BALL_STAT.SINK)
            EventDispatcher.TriggerEvent(EventDispatcherType.BallInactive, this);
    }

    /// <summary>
    /// Called on entry and on every stay, so a planet that begins to sink while already inside a
    /// region is turned as well. The front region sends it back and the back region sends it
    /// forward, which keeps a ridden planet between the two.
    /// </summary>
    void EdgeStay(Collider2D other)
    {
        if (BallState != BALL_STAT.SINK) return;
        if (other.GameObject.Tag == "FrontBlack") Speed = DecisionTables.Instance.getConfig().foot_speed_backward;
        else if (other.GameObject.Tag == "Black")
        {
            isReturn = true;
            Speed = -DecisionTables.Instance.getConfig().foot_speed_forward;
        }
    }

    // ---- tap ----

    public void OnWorldPointerDown()
    {
        var toy = GameMain.Instance?.toyController;
        if (toy != null && toy.goAttach != null && toy.goAttach == ballBody.GameObject) return;
        var player = PlayerData.Instance;
        // Once the guide's last stop is passed (phase 9) the rest of the first level is played with ordinary taps;
        // ignoring them there would leave the player no way to reach the level's goal.
        if (player != null && player.playerSet is { NewBie: true, NewBieLevelPhase: < 9 })
        {
            // The tutorial step comes first: it is what lifts the tutorial's pause.
            var set = player.playerSet;
            // Only phases 1, 4 and 7 wait for a tap, moving to 2, 5 and 8; in any other phase
            // below 9 the tap is dropped.
            switch (set.NewBieLevelPhase)
            {
                case 1: set.NewBieLevelPhase = 2; break;
                case 4: set.NewBieLevelPhase = 5; break;
                case 7: set.NewbieClickLevel = 1; set.NewBieLevelPhase = 8; break;
                default: return;
            }
            Pause = false;
        }
        if (Pause) return;

        scalcSequence?.Kill();
        scalcSequence = Tweens.Sequence();
        scalcSequence.Append(Transform.ScaleTo(new Vector3(1.3f, 1.3f, Transform.LocalScale.Z), 0.15f))
            .Append(Transform.ScaleTo(new Vector3(1f, 1f, Transform.LocalScale.Z), 0.15f)).SetLink(GameObject);
        // The planet holds still while it pulses; the edge regions still reach it.
        Enabled = false;
        // The 0.3 s equals the two pulse legs of 0.15 s, so movement resumes as the scale is back
        // at 1. Change them together.
        Invoke("ResumeStep", () => Enabled = true, 0.3f);

        if (clickEffect != null && !clickEffect.GameObject.ActiveSelf)
        {
            clickEffect.GameObject.SetActive(true);
            clickEffect.Play();
            Invoke("HideClickEffect", () =>
            {
                clickEffect.Stop();
                clickEffect.GameObject.SetActive(false);
            }, 0.5f);
        }
        EventDispatcher.TriggerEvent(EventDispatcherType.JumpToBall, this);
    }

    // ---- effects put on by skills ----

    public void SetAlpha(float a)
    {
        Alpha = a;
        ballBody.SetAlpha(a);
        fakeBallBody?.SetAlpha(a);
    }

    /// <summary>
    /// After a random delay of up to 1.5 s the planet shrinks to 0.3, then swings between 0.65 and
    /// 0.45. isBreath is tested only at the end of a growing leg, so clearing it lets the planet
    /// come to rest at 0.65.
    /// </summary>
    public void StartBreath()
    {
        isBreath = true;
        isSmall = true;
        Transform.ScaleTo(Scale(0.3f), 1.5f).SetEase(Ease.OutExpo).SetDelay((float)Dice.NextDouble() * 1.5f)
            .SetLink(GameObject).OnComplete(BreathOut);
    }

    void BreathOut()
    {
        isSmall = false;
        Transform.ScaleTo(Scale(0.65f), 1.5f).SetEase(Ease.InQuart).SetLink(GameObject).OnComplete(() =>
        {
            if (isBreath) BreathIn();
        });
    }

    void BreathIn()
    {
        isSmall = true;
        Transform.ScaleTo(Scale(0.45f), 1.5f).SetEase(Ease.InQuart).SetLink(GameObject).OnComplete(BreathOut);
    }

    Vector3 Scale(float xy) => new(xy, xy, Transform.LocalScale.Z);

    public void ShowScore()
    {
        if (text2Ball == null)
        {
            text2Ball = MainUI.Instance?.AddBallText(this);
            if (text2Ball != null) text2Ball.textScore.Value = Score.ToString();
        }
        // Whichever comes second, the split or the score display, makes the twin's label: MakeTwin
        // does so if the main label exists, and this line does if the twin exists.
        if (fakeBallBody != null && text2BallFake == null) text2BallFake = TwinLabel();
        var row = SkillManager.Instance.GetItem(skill_id);
        if (row != null)
        {
            ballBody.SetSkill(row.icon);
            fakeBallBody?.SetSkill(row.icon);
        }
    }

    Text2Ball? TwinLabel()
    {
        var label = MainUI.Instance?.AddBallText(this);
        if (label == null) return null;
        label.AttachTransform = fakeBallBody!.Transform;
        label.textScore.Value = Score.ToString();
        return label;
    }

    public void SplitBall()
    {
        // Marked before the shake starts, so a second call during its 0.5 s cannot lead to two
        // twins.
        if (haveFake) return;
        haveFake = true;
        ballBody.Transform.ShakeScale(0.5f, 1, 10, 90, true).SetLink(GameObject).OnComplete(MakeTwin);
    }

    void MakeTwin()
    {
        var body = ballBody.Transform;
        var twin = BallTemplate.BuildBody(Transform);
        ballBody.CopyLookTo(twin);
        twin.ball = this;
        twin.Transform.LocalScale = body.LocalScale;
        var b = body.Position;
        twin.Transform.Position = new Vector3(b.X - 3.5f * Transform.LocalScale.X, b.Y, b.Z);
        fakeBallBody = twin;
        if (text2Ball != null) text2BallFake = TwinLabel();

        // The two loops run in opposite phase, 2 s per leg: while the body goes to -4 the twin
        // goes to 0, then they change places.
        Tweens.Sequence().Append(body.LocalMoveXTo(-4, 2f).SetEase(Ease.Linear)).Append(body.LocalMoveXTo(0, 2f).SetEase(Ease.Linear))
            .SetLoops(-1).SetLink(GameObject);
        Tweens.Sequence().Append(twin.Transform.LocalMoveXTo(0, 2f).SetEase(Ease.Linear)).Append(twin.Transform.LocalMoveXTo(-4, 2f).SetEase(Ease.Linear))
            .SetLoops(-1).SetLink(GameObject);
    }

    /// <summary>Draws for a height change that keeps the body within [3, 6]; a planet outside [1.5, 7.5] cannot, so the draws are bounded.</summary>
    public const int SwingDraws = 16;

    public void Swing()
    {
        var p = Transform.Position;
        float dx = RandomIn(-1.5f, 1.5f);
        float dy = RandomIn(-1.5f, 1.5f);
        // Counts the first draw, so at most 15 more follow. The clamp below settles what is left:
        // a planet at 9 cannot draw its way in, and dy becomes 6 - 9 = -3.
        for (int draw = 1; draw < SwingDraws && (p.Y + dy < 3 || p.Y + dy > 6); draw++) dy = RandomIn(-1.5f, 1.5f);
        dy = Math.Clamp(p.Y + dy, 3, 6) - p.Y;
        // Each finished move starts the next from the planet's position at that time, so the body
        // wanders around the scrolling planet.
        ballBody.Transform.MoveTo(new Vector3(p.X + dx, p.Y + dy, 0), 0.5f).SetLink(GameObject).OnComplete(Swing);
    }

    static float RandomIn(float a, float b) => a + (float)Dice.NextDouble() * (b - a);

    public void GoButtom()
    {
        // A repeated call must not store the bottom height as the one to return to.
        if (BallState == BALL_STAT.BOTTOM) return;
        ButtomStartPos = Transform.Position;
        ButtomPosition = new Vector3(CenterPos.X, BOTTOM_Y, CenterPos.Z);
        BallState = BALL_STAT.BOTTOM;
    }

    public void ReturnPosition()
    {
        if (BallState != BALL_STAT.BOTTOM) return;
        // CenterPos does not scroll during BOTTOM, so its X is brought up to date before the
        // climb.
        CenterPos.X = ButtomPosition.X;
        BallState = BALL_STAT.RETURN_POSITION;
        notNeedGoUp = true;
    }

    public void Explode()
    {
        // Sent before the destroy call, so listeners receive the body while the planet still
        // exists.
        EventDispatcher.TriggerEvent(EventDispatcherType.BallExplodeNotice, ballBody.GameObject);
        GameObject.Destroy(GameObject);
    }
}
