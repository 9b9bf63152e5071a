using System.Numerics;
using Engine;

[Flags]
public enum ACTION_STATE { IDLE = 1, ATTACH = 2, WALK = 4, JUMP = 8, DROP = 16, LONGJUMP = 32 }

/// <summary>
/// The player's toy inside a level. When it is enabled it asks for the avatar and registers its five listeners
/// (removed only when it is destroyed); every frame, unless the game is paused, it moves by its state: flying, running
/// on the ground or standing on a planet, then the ground landing and the edge rules. Taps and the long-jump button
/// reach it through the event bus. Until the avatar has been built (or has failed to build) taps and jumps are ignored.
/// </summary>
public partial class ToyController : Component
{
    public const string Run = "run", Idle = "idel", Jump = "jump", LongJumpAnimation = "longjump", Drop = "drop";

    /// <summary>How far above a planet's body the toy stands.</summary>
    public const float StandHeight = 0.95f;

    /// <summary>The toy's reach in the landing query, beside the planet's own.</summary>
    public const float PlayerRadius = 0.6f;

    const float Rad2Deg = 57.29578f;

    public SkeletonAnimation? skeletonAnimation;
    public AssembleToy? assembleToy;
    public CharacterController? controller;
    public Vector2 velocity;
    public bool wasGrounded;
    public GameObject? spriteDir;
    public Vector2 jumpSpeed;
    public float jumpAngle;
    public Vector2 jumpPosition;
    public float jumpTime;
    public Vector2 GritySpeed;
    public Vector2 GRAVITY;
    public ACTION_STATE ActionState = ACTION_STATE.WALK;
    public GameObject? goAttach;
    public GameObject? preAttach;
    public GameObject? Mask;
    public bool isDownfall;
    public bool Running;
    public bool longJump;
    public float longJumpStartX = 99;
    public int ComboCount;
    public float FirstClickTime;
    public int ClickCount;
    public Vector2 FirstPos;
    public bool fakeJumpSequence;
    public Ball? futureBall;
    public List<int> listBallRecord = new();

    /// <summary>The avatar request has ended, built or not; before that the toy takes no orders.</summary>
    public bool AvatarSettled { get; private set; }

    bool _listening;
    TrackEntry? _dropEntry;

    static readonly Random Dice = new();

    static PlayerData? Player => PlayerData.Instance;

    bool Has(ACTION_STATE bit) => (ActionState & bit) != 0;

    bool Grounded => controller?.IsGrounded ?? false;

    /// <summary>The planet of the body the toy stands on.</summary>
    Ball? AttachedBall => goAttach?.Transform.Parent?.GameObject.GetComponent<Ball>();

    // ---- life cycle ----

    protected override void Awake()
    {
        controller = GetComponent<CharacterController>();
        if (controller == null) Log.Error($"ToyController on '{Name}': no character controller; the toy cannot move");
        GRAVITY = new Vector2(0, -0.25f);
    }

    protected override void Start()
    {
        ActionState = ACTION_STATE.WALK;
        goAttach = null;
        preAttach = null;
    }

    protected override void OnEnable()
    {
        if (_listening) return;
        _listening = true;
        BuildAvatar();
        EventDispatcher.AddEventListener<float, float>(EventDispatcherType.ChangeDirection, ChangeDirection);
        EventDispatcher.AddEventListener<Vector2, bool>(EventDispatcherType.doJump, doJump);
        EventDispatcher.AddEventListener<bool>(EventDispatcherType.doJump2, doJump2);
        EventDispatcher.AddEventListener<GameObject>(EventDispatcherType.BallExplodeNotice, BallExplodeNotice);
        EventDispatcher.AddEventListener<Ball>(EventDispatcherType.JumpToBall, JumpToBall);
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        EventDispatcher.RemoveEventListener<float, float>(EventDispatcherType.ChangeDirection, ChangeDirection);
        EventDispatcher.RemoveEventListener<Vector2, bool>(EventDispatcherType.doJump, doJump);
        EventDispatcher.RemoveEventListener<bool>(EventDispatcherType.doJump2, doJump2);
        EventDispatcher.RemoveEventListener<GameObject>(EventDispatcherType.BallExplodeNotice, BallExplodeNotice);
        EventDispatcher.RemoveEventListener<Ball>(EventDispatcherType.JumpToBall, JumpToBall);
    }

    // ---- avatar ----

    void BuildAvatar()
    {
        if (assembleToy == null)
        {
            Log.Warn($"ToyController on '{Name}': no avatar builder; the toy plays without an avatar");
            AvatarSettled = true;
            return;
        }
        var role = Player?.Role;
        var worn = role?.roleList.Find(r => r.id == role.curRoleId)?.cupboardList.Find(c => c.id == 0)?.partList;
        assembleToy.CreateFailed += OnAvatarFailed;
        assembleToy.Create(worn, role?.curRoleId ?? 0, AvatarView.Side, OnAvatarBuilt);
    }

    void OnAvatarBuilt()
    {
        if (assembleToy?.skeletonAnimation is not { } avatar)
        {
            OnAvatarFailed();
            return;
        }
        avatar.Loop = true;
        avatar.State?.SetAnimation(0, Run, true);
        avatar.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        assembleToy.SetLayer(1, "Player");
        skeletonAnimation = avatar;
        AvatarSettled = true;
    }

    void OnAvatarFailed()
    {
        Log.Warn($"ToyController on '{Name}': no avatar was built; the toy plays without one");
        skeletonAnimation = null;
        AvatarSettled = true;
    }

    /// <summary>
    /// Sets the avatar's animation on track 0 (a name already playing goes on), its loop flag and time scale. Cutting a
    /// "drop" short ends the fall as its completion would have, so no tap stays refused for good.
    /// </summary>
    TrackEntry? Play(string name, bool loop, float timeScale = 1)
    {
        if (_dropEntry != null && name != Drop) EndDropWait(clearFall: true);
        if (skeletonAnimation?.State is not { } state) return null;
        if (state.Data.FindAnimation(name) == null)
        {
            Log.WarnOnce("toy.animation." + name, $"the toy's avatar has no animation '{name}'");
            return null;
        }
        skeletonAnimation.Loop = loop;
        skeletonAnimation.AnimationName = name;
        skeletonAnimation.TimeScale = timeScale;
        return state.GetCurrent(0);
    }

    /// <summary>Plays "drop" and calls <see cref="dropComplete"/> at its end; without an avatar to play it, at once.</summary>
    void PlayDrop()
    {
        var entry = Play(Drop, true);
        if (entry == null)
        {
            dropComplete(null);
            return;
        }
        EndDropWait(clearFall: false);
        _dropEntry = entry;
        entry.Complete += dropComplete;
    }

    void EndDropWait(bool clearFall)
    {
        if (_dropEntry != null) _dropEntry.Complete -= dropComplete;
        _dropEntry = null;
        if (clearFall) isDownfall = false;
    }

    // ---- frame step ----

    protected override void Update()
    {
        if (SceneObject.Pause) return;
        velocity.X = 0;
        float dt = Time.DeltaTime;

        if (Has(ACTION_STATE.JUMP))
        {
            if (fakeJumpSequence)
            {
                velocity = Vector2.Zero;
                return;
            }
            float s = 1.5f * dt;
            jumpTime += s;
            GritySpeed = GRAVITY * jumpTime;
            velocity = jumpSpeed * s + GritySpeed;
            if (futureBall == null && goAttach == null
                && GameMain.Instance?.CheckCollision(Transform.Position, PlayerRadius, preAttach, jumpPosition) is { } ball)
                Land(ball, hop: false);
        }
        else if (Has(ACTION_STATE.WALK))
        {
            velocity.X = -0.1f * (Player?.RunSpeed ?? 0) * dt;
            if (!Grounded)
            {
                if (!wasGrounded) velocity += Physics2D.Gravity * dt;
                else if (velocity.Y < 0) velocity.Y = 0;
            }
        }
        else if (Has(ACTION_STATE.ATTACH))
        {
            velocity = Vector2.Zero;
            StandOnPlanet();
        }

        wasGrounded = Grounded;
        controller?.Move(new Vector3(velocity, 0));

        if (Has(ACTION_STATE.JUMP) && Grounded)
        {
            longJump = false;
            if (Has(ACTION_STATE.DROP)) PlayDrop();
            else Play(Run, true);
            ActionState = ACTION_STATE.WALK;
            ComboBreak();
        }
        EdgeRules();
    }

    void StandOnPlanet()
    {
        if (goAttach == null) return;
        if (goAttach.IsDestroyed)
        {
            // The planet went without a notice: the toy falls as from an exploded one.
            BallExplodeNotice(goAttach);
            return;
        }
        var ball = AttachedBall;
        if (ball != null && ball.isSmall)
        {
            ActionState = ACTION_STATE.DROP | ACTION_STATE.WALK;
            Play(Run, true);
            ComboBreak();
            ball.StartGoUp();
            goAttach = null;
            EventDispatcher.TriggerEvent(EventDispatcherType.CancelCheckBallDistance);
            return;
        }
        Transform.Position = goAttach.Transform.Position + new Vector3(0, StandHeight, 0);
    }

    void EdgeRules()
    {
        float back = ConstrainedCamera.RestrictBackPosition.X, front = ConstrainedCamera.RestrictFrontPosition.X;
        var p = Transform.Position;
        if (goAttach != null && p.X < back + 1)
        {
            p.X = back + 1;
            Transform.Position = p;
            ActionState = ACTION_STATE.DROP | ACTION_STATE.JUMP;
            Play(Jump, true);
            ComboBreak();
            AttachedBall?.StartGoUp();
            jumpAngle = 330;
            Launch(330, Player?.JumpSpeed ?? 0, scaled: true);
            preAttach = goAttach;
            goAttach = null;
            EventDispatcher.TriggerEvent(EventDispatcherType.CancelCheckBallDistance);
            p = Transform.Position;
        }
        else if (goAttach == null && p.X < back + 3) p.X = back + 3;
        if (p.X > front - 1) p.X = front - 1;
        if (p != Transform.Position) Transform.Position = p;
    }

    // ---- shared steps ----

    void ComboBreak()
    {
        ComboCount = 0;
        listBallRecord.Add(-1);
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateCombo, 0);
    }

    void LeavePlanet()
    {
        if (goAttach != null) AttachedBall?.StartGoUp();
        preAttach = goAttach;
        goAttach = null;
        EventDispatcher.TriggerEvent(EventDispatcherType.CancelCheckBallDistance);
    }

    void Launch(float degrees, float speed, bool scaled)
    {
        var p = Transform.Position;
        jumpPosition = new Vector2(p.X, p.Y);
        float a = degrees / Rad2Deg;
        jumpSpeed = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
        if (scaled) jumpSpeed *= Player?.SpeedScale ?? Vector2.One;
        jumpTime = 0;
    }

    float AngleTo(Vector3 target)
    {
        var p = Transform.Position;
        return MathF.Atan2(target.Y - p.Y, target.X - p.X) * Rad2Deg;
    }

    static bool IsNormalLevel => Player?.levelType == PlayerData.LevelType.Normal;

    // ---- landings ----

    /// <summary>
    /// A landing on a planet, by physics or at the end of a hop. Both count the combo, score a planet not yet picked,
    /// record it and apply its skill; a hop also raises <c>RoleGainScore</c>. Both move the first level's tutorial on.
    /// </summary>
    void Land(Ball ball, bool hop)
    {
        longJump = false;
        ActionState = ACTION_STATE.ATTACH;
        goAttach = ball.ballBody.GameObject;
        Play(Idle, true);
        AdvanceTutorial();
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateCombo, ComboCount);
        ComboCount += 1;
        if (!IsNormalLevel) ComboScore(ComboCount);
        if (hop) ball.SetLayer(99);
        if (!ball.Picked && !ball.isSmall)
        {
            Player?.GainScore(ball.Score);
            if (hop) EventDispatcher.TriggerEvent(EventDispatcherType.RoleGainScore);
            listBallRecord.Add(ball.index);
            if (ball.bDouble) listBallRecord.Add(ball.index);
            CheckComplete();
        }
        ball.trampled(GameObject);
        if (hop) fakeJumpSequence = false;
        doSkill(ball);
    }

    static void AdvanceTutorial()
    {
        if (Player is not { playerSet: { NewBie: true } set }) return;
        switch (set.NewBieLevelPhase)
        {
            case 2: set.NewBieLevelPhase = 3; break;
            case 5: set.NewBieLevelPhase = 6; break;
            case 8: set.NewBieLevelPhase = 9; break;
            default: return;
        }
        EventDispatcher.TriggerEvent(EventDispatcherType.CancelNewBieTip);
    }

    public void fakeJumpComplete()
    {
        longJump = false;
        ActionState = ACTION_STATE.ATTACH;
        if (futureBall == null || GameMain.Instance?.isBallExist(futureBall) != true)
        {
            ActionState = ACTION_STATE.WALK;
            futureBall = null;
            Play(Run, true);
            fakeJumpSequence = false;
            return;
        }
        Land(futureBall, hop: true);
    }

    public void downfallComplete()
    {
        AudioManager.Instance?.PlaySound("drop");
        goAttach = null;
        EventDispatcher.TriggerEvent(EventDispatcherType.CancelCheckBallDistance);
        ActionState = ACTION_STATE.WALK;
        fakeJumpSequence = false;
        ComboBreak();
        PlayDrop();
    }

    public void dropComplete(TrackEntry? entry)
    {
        EndDropWait(clearFall: false);
        isDownfall = false;
        ActionState = ACTION_STATE.WALK;
        Play(Run, true);
    }

    // ---- orders ----

    /// <summary>A tap on a planet: from a planet a hop (2.5 to 3.5 away, bounds excluded) or a fall; from the ground a physics jump.</summary>
    public void JumpToBall(Ball ball)
    {
        if (!AvatarSettled || isDownfall) return;
        if (!Grounded && goAttach == null) return;
        AudioManager.Instance?.PlaySound("jump");
        longJump = false;
        jumpAngle = AngleTo(ball.Transform.Position);
        futureBall = null;
        fakeJumpSequence = false;
        if (goAttach != null)
        {
            fakeJumpSequence = true;
            futureBall = ball;
            float d = Vector3.Distance(goAttach.Transform.Position, ball.GetPosition());
            if (d > 2.5f && d < 3.5f)
            {
                HopTo(ball);
                longJump = true;
                longJumpStartX = Transform.Position.X;
            }
            else FallTowards(ball);
        }
        Play(Jump, true);
        Launch(jumpAngle, Player?.JumpSpeed ?? 0, scaled: true);
        ActionState = ACTION_STATE.JUMP;
        LeavePlanet();
    }

    void HopTo(Ball ball)
    {
        var p = Transform.Position;
        var b = ball.GetPosition();
        var target = new Vector3(b.X, b.Y + 0.6f, 0);
        float d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y));
        if (ball.Transform.Position.X < p.X) d = -d;
        float top = MathF.Max(p.Y, target.Y);
        var points = new[]
        {
            new Vector3(p.X, p.Y, 0),
            new Vector3(p.X + d / 3, top + 0.1f, 0),
            new Vector3(p.X + 2 * d / 3, top + 0.3f, 0),
            target,
            new Vector3(target.X + (d > 0 ? 0.1f : -0.1f), target.Y - 0.1f, 0),
        };
        PathMove(points, 0.3f, fakeJumpComplete);
    }

    void FallTowards(Ball ball)
    {
        var p = Transform.Position;
        float s = ball.Transform.Position.X >= p.X ? 3 : -3;
        float side = s > 0 ? 1 : -1;
        var points = new[]
        {
            new Vector3(p.X, p.Y, 0),
            new Vector3(p.X + s / 3, p.Y + 0.5f, 0),
            new Vector3(p.X + 2 * s / 3, p.Y + 0.5f, 0),
            new Vector3(p.X + s, p.Y, 0),
            new Vector3(p.X + s + 0.5f * side, p.Y - 0.7f, 0),
            new Vector3(p.X + s + side, 2.5f, 0),
        };
        isDownfall = true;
        PathMove(points, 0.4f, downfallComplete);
    }

    /// <summary>Equal time per section, linear time; runs on engine time, so a pause does not hold it.</summary>
    void PathMove(Vector3[] points, float duration, Action done) =>
        Transform.PathTo(points, duration).SetEase(Ease.Linear).SetLink(GameObject).OnComplete(done);

    /// <summary>A long jump: it checks no state, so it also leaves from the ground or the air; during a path only the flags change.</summary>
    public void doJump2(bool ex)
    {
        if (!AvatarSettled || Player is not { } player || player.long_jump < 1) return;
        player.long_jump -= 1;
        EventDispatcher.TriggerEvent(EventDispatcherType.DisplayLongJump, player.long_jump);
        if (jumpAngle == 0) jumpAngle = 45;
        if (ex)
        {
            AudioManager.Instance?.PlaySound("longjump");
            jumpAngle = 45;
        }
        longJump = true;
        longJumpStartX = Transform.Position.X;
        Play(ex ? LongJumpAnimation : Jump, true);
        Launch(jumpAngle, ex ? player.JumpSpeedEx : player.JumpSpeed, scaled: true);
        ActionState = ACTION_STATE.JUMP;
        LeavePlanet();
    }

    /// <summary>An aimed physics jump towards a world point (no speed scale).</summary>
    public void doJump(Vector2 pointer, bool ex)
    {
        if (!AvatarSettled) return;
        if (!Grounded && goAttach == null) return;
        AudioManager.Instance?.PlaySound("jump");
        jumpAngle = AngleTo(new Vector3(pointer, 0));
        Play(Jump, true);
        Launch(jumpAngle, ex ? Player?.JumpSpeedEx ?? 0 : Player?.JumpSpeed ?? 0, scaled: false);
        ActionState = ACTION_STATE.JUMP;
        LeavePlanet();
    }

    /// <summary>Tap polling: one press and release makes an aimed jump, a long press (over 0.5 s) a strong one.</summary>
    public void HandleInput()
    {
        if (!Running) return;
        if (Input.GetMouseButtonDown(0) && !IsPointerOverUI(Input.PointerPosition) && Camera.Main is { } camera)
        {
            var mouse = Input.PointerPosition;
            var world = camera.ScreenToWorldPoint(new Vector2(mouse.X, Graphics.ScreenHeight - mouse.Y));
            ClickCount += 1;
            if (ClickCount == 1)
            {
                FirstPos = world;
                FirstClickTime = Time.Now;
            }
        }
        if (Input.GetMouseButtonUp(0))
        {
            if (ClickCount == 1) doJump(FirstPos, Time.Now - FirstClickTime > 0.5f);
            ClickCount = 0;
        }
    }

    /// <summary>Whether a UI raycast at the screen position (y up) hits anything.</summary>
    public bool IsPointerOverUI(Vector2 screenPosition) => EventSystem.Raycast(screenPosition) != null;

    public float GetRandomPitch(float maxOffset) => 1 + ((float)Dice.NextDouble() * 2 - 1) * maxOffset;

    /// <summary>The toy draws no aiming line of its own.</summary>
    public void updateDotLine() { }

    public void ChangeDirection(float DirX, float DirY)
    {
        jumpAngle = MathF.Atan2(DirY, DirX) * Rad2Deg;
        if (DirX + DirY == 0)
        {
            jumpAngle = 90;
            spriteDir?.SetActive(false);
            return;
        }
        spriteDir?.SetActive(true);
        if (MathF.Abs(DirX) >= 1e-8f && spriteDir != null) spriteDir.Transform.LocalRotation = jumpAngle;
    }

    /// <summary>The planet under the toy exploded: the toy runs on from where it stands; the combo goes on.</summary>
    public void BallExplodeNotice(GameObject obj)
    {
        if (obj != goAttach) return;
        goAttach = null;
        EventDispatcher.TriggerEvent(EventDispatcherType.CancelCheckBallDistance);
        ActionState = ACTION_STATE.DROP | ACTION_STATE.WALK;
        // Looped: the toy keeps running, so its stride must too.
        Play(Run, true);
    }

    // ---- goals and combo bonus ----

    public void CheckComplete()
    {
        if (Player is not { } player || !player.IsCompleteLevel(ComboCount) || player.levelType != PlayerData.LevelType.Normal) return;
        EventDispatcher.TriggerEvent(EventDispatcherType.LevelComplete);
        EventDispatcher.TriggerEvent(EventDispatcherType.CancelNewBieTip);
    }

    public void ComboScore(int count)
    {
        if (Player is not { } player || player.ComboStep < 1) return;
        player.CurrentScore += count / player.ComboStep * player.ComboStepScore;
    }

    // ---- contacts ----

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Tag == "TopBlack" && Has(ACTION_STATE.JUMP)) EventDispatcher.TriggerEvent(EventDispatcherType.ZoomOut);
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => Log.Info("toy touched " + collision.GameObject.Name);
}
