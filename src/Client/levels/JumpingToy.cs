using System.Numerics;
using Engine;

[Flags]
public enum ACTION_STATE { IDLE = 1, ATTACH = 2, WALK = 4, JUMP = 8, DROP = 16, LONGJUMP = 32 }

/// <summary>
/// What the level toy and the duel toy have in common: the avatar, the frame step (flying, running on the ground or
/// standing on a planet, then the ground landing and the edge rules), the take-offs, the hop and fall paths, steering,
/// the skills and the blackout. Each toy adds its own listeners, landings and sounds. Creation takes the controller;
/// enabling builds the avatar and adds the toy's listeners once; destroying removes them. Until the avatar has been
/// built (or has failed to build) taps and jumps are ignored.
/// </summary>
public abstract partial class JumpingToy : Component
{
    public const string Run = "run", Idle = "idel", Walk = "walk", Jump = "jump", LongJumpAnimation = "longjump", Drop = "drop";

    /// <summary>How far above a planet's body the toy stands.</summary>
    public const float StandHeight = 0.95f;

    /// <summary>The toy's reach in the landing query, beside the planet's own.</summary>
    public const float PlayerRadius = 0.6f;

    protected const float Rad2Deg = 57.29578f;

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
    public bool Running;
    public int ComboCount;
    public Vector2 FirstPos;
    public bool fakeJumpSequence;
    public Ball? futureBall;
    public List<int> listBallRecord = new();

    /// <summary>The avatar request has ended, built or not; before that the toy takes no orders.</summary>
    public bool AvatarSettled { get; private set; }

    bool _listening;
    TrackEntry? _dropEntry;

    protected static readonly Random Dice = new();

    protected static PlayerData? Player => PlayerData.Instance;

    protected bool Has(ACTION_STATE bit) => (ActionState & bit) != 0;

    protected bool Grounded => controller?.IsGrounded ?? false;

    /// <summary>The planet of the body the toy stands on.</summary>
    protected Ball? AttachedBall => goAttach?.Transform.Parent?.GameObject.GetComponent<Ball>();

    /// <summary>The gravity term's step per unit of jump time, set at creation.</summary>
    protected abstract Vector2 Gravity { get; }

    /// <summary>Whether the game's pause flag stops the frame step.</summary>
    protected abstract bool StopsWhenPaused { get; }

    protected abstract void AddListeners();
    protected abstract void RemoveListeners();

    /// <summary>A physics jump met a planet: the toy's own landing.</summary>
    protected abstract void LandOnPlanet(Ball ball);

    /// <summary>A physics jump reached the ground: the toy's own landing (the state is still the flying one).</summary>
    protected abstract void LandOnGround();

    // ---- life cycle ----

    protected override void Awake()
    {
        controller = GetComponent<CharacterController>();
        if (controller == null) Log.Error($"{GetType().Name} on '{Name}': no character controller; the toy cannot move");
        GRAVITY = Gravity;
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
        AddListeners();
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        RemoveListeners();
    }

    // ---- avatar ----

    void BuildAvatar()
    {
        if (assembleToy == null)
        {
            Log.Warn($"{GetType().Name} on '{Name}': no avatar builder; the toy plays without an avatar");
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
        AvatarBuilt(assembleToy);
        skeletonAnimation = avatar;
        AvatarSettled = true;
    }

    /// <summary>The toy's own last touch on a freshly built avatar.</summary>
    protected virtual void AvatarBuilt(AssembleToy builder) { }

    void OnAvatarFailed()
    {
        Log.Warn($"{GetType().Name} on '{Name}': no avatar was built; the toy plays without one");
        skeletonAnimation = null;
        AvatarSettled = true;
    }

    /// <summary>
    /// Sets the avatar's animation on track 0 (a name already playing goes on), its loop flag and time scale. Cutting a
    /// "drop" short ends the fall as its completion would have, so no tap stays refused for good.
    /// </summary>
    protected TrackEntry? Play(string name, bool loop, float timeScale = 1)
    {
        if (_dropEntry != null && name != Drop)
        {
            EndDropWait();
            FallEnded();
        }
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

    /// <summary>The "drop" that ends a fall is over, played out or cut short.</summary>
    protected virtual void FallEnded() { }

    /// <summary>Plays "drop" and calls <see cref="dropComplete"/> at its end; without an avatar to play it, at once.</summary>
    protected void PlayDrop()
    {
        var entry = Play(Drop, true);
        if (entry == null)
        {
            dropComplete(null);
            return;
        }
        EndDropWait();
        _dropEntry = entry;
        entry.Complete += dropComplete;
    }

    protected void EndDropWait()
    {
        if (_dropEntry != null) _dropEntry.Complete -= dropComplete;
        _dropEntry = null;
    }

    public abstract void dropComplete(TrackEntry? entry);

    // ---- frame step ----

    protected override void Update()
    {
        if (StopsWhenPaused && SceneObject.Pause) return;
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
                LandOnPlanet(ball);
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
            LandOnGround();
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
            RunOffVanishedPlanet();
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

    /// <summary>The planet under the toy is gone: the toy runs on from where it stands; the combo goes on.</summary>
    protected void RunOffVanishedPlanet()
    {
        goAttach = null;
        EventDispatcher.TriggerEvent(EventDispatcherType.CancelCheckBallDistance);
        ActionState = ACTION_STATE.DROP | ACTION_STATE.WALK;
        // Looped: the toy keeps running, so its stride must too.
        Play(Run, true);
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

    protected void ComboBreak()
    {
        ComboCount = 0;
        RecordComboBreak();
        EventDispatcher.TriggerEvent(EventDispatcherType.UpdateCombo, 0);
    }

    /// <summary>What a combo break leaves in the landing record; nothing unless the toy says so.</summary>
    protected virtual void RecordComboBreak() { }

    protected void LeavePlanet()
    {
        if (goAttach != null) AttachedBall?.StartGoUp();
        preAttach = goAttach;
        goAttach = null;
        EventDispatcher.TriggerEvent(EventDispatcherType.CancelCheckBallDistance);
    }

    protected void Launch(float degrees, float speed, bool scaled)
    {
        var p = Transform.Position;
        jumpPosition = new Vector2(p.X, p.Y);
        float a = degrees / Rad2Deg;
        jumpSpeed = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
        if (scaled) jumpSpeed *= Player?.SpeedScale ?? Vector2.One;
        jumpTime = 0;
    }

    protected float AngleTo(Vector3 target)
    {
        var p = Transform.Position;
        return MathF.Atan2(target.Y - p.Y, target.X - p.X) * Rad2Deg;
    }

    protected static bool IsNormalLevel => Player?.levelType == PlayerData.LevelType.Normal;

    /// <summary>Scores a planet not yet picked nor shrunk and records it (twice for a double planet); false when it gives nothing.</summary>
    protected bool ScorePlanet(Ball ball)
    {
        if (ball.Picked || ball.isSmall) return false;
        Player?.GainScore(ball.Score);
        listBallRecord.Add(ball.index);
        if (ball.bDouble) listBallRecord.Add(ball.index);
        return true;
    }

    /// <summary>Whether the goals of a normal level are met with the present combo.</summary>
    protected bool GoalsMet => Player is { } player && player.IsCompleteLevel(ComboCount) && player.levelType == PlayerData.LevelType.Normal;

    // ---- take-offs ----

    /// <summary>Whether the toy may take off now: on the ground (as its controller last reported) or on a planet.</summary>
    protected bool CanTakeOff => AvatarSettled && (Grounded || goAttach != null);

    protected enum TakeOffPath { None, Hop, Fall }

    /// <summary>
    /// A tap on a planet, after the toy's own checks and sound: from a planet a hop (2.5 to 3.5 away, bounds excluded)
    /// or a fall along a path; from the ground a physics jump towards it.
    /// </summary>
    protected TakeOffPath TakeOffTowards(Ball ball)
    {
        var path = TakeOffPath.None;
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
                path = TakeOffPath.Hop;
            }
            else
            {
                FallTowards(ball);
                path = TakeOffPath.Fall;
            }
        }
        Play(Jump, true);
        Launch(jumpAngle, Player?.JumpSpeed ?? 0, scaled: true);
        ActionState = ACTION_STATE.JUMP;
        LeavePlanet();
        return path;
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
        PathMove(points, 0.4f, downfallComplete);
    }

    /// <summary>Equal time per section, linear time; runs on engine time, so a pause does not hold it.</summary>
    void PathMove(Vector3[] points, float duration, Action done) =>
        Transform.PathTo(points, duration).SetEase(Ease.Linear).SetLink(GameObject).OnComplete(done);

    public abstract void fakeJumpComplete();
    public abstract void downfallComplete();

    /// <summary>
    /// The start of a hop landing: true when the target has left the level meanwhile, and the hop has then ended
    /// on the ground with nothing scored.
    /// </summary>
    protected bool HopTargetGone()
    {
        ActionState = ACTION_STATE.ATTACH;
        if (futureBall != null && GameMain.Instance?.isBallExist(futureBall) == true) return false;
        ActionState = ACTION_STATE.WALK;
        futureBall = null;
        Play(Run, true);
        fakeJumpSequence = false;
        return true;
    }

    /// <summary>An aimed physics jump towards a world point (no speed scale), after the toy's own checks and sound.</summary>
    protected void AimAt(Vector2 pointer, bool ex)
    {
        jumpAngle = AngleTo(new Vector3(pointer, 0));
        Play(Jump, true);
        Launch(jumpAngle, ex ? Player?.JumpSpeedEx ?? 0 : Player?.JumpSpeed ?? 0, scaled: false);
        ActionState = ACTION_STATE.JUMP;
        LeavePlanet();
    }

    // ---- steering and helpers ----

    /// <summary>Whether a UI raycast at the screen position (y up) hits anything.</summary>
    public bool IsPointerOverUI(Vector2 screenPosition) => EventSystem.Raycast(screenPosition) != null;

    public float GetRandomPitch(float maxOffset) => 1 + ((float)Dice.NextDouble() * 2 - 1) * maxOffset;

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

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.Tag == "TopBlack" && Has(ACTION_STATE.JUMP)) EventDispatcher.TriggerEvent(EventDispatcherType.ZoomOut);
    }
}
