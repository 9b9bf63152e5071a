/*
 * Builds the planets of a level or endless run, releases them on time and finds the one the toy
 * lands on. The Init methods turn server records into balls, and Place puts each on the field or
 * queues it in listBallEgg with a hatch time. FixedUpdate advances SpawnTime while the game is
 * unpaused and passes due eggs to OnEventBallActive, which applies the running skill effects and
 * adds them to BallList. In endless runs a time planet extends TotalTime and may request more
 * planets, which EndlessAdditionPart queues. CheckCollision searches BallList only, so waiting
 * eggs cannot be landed on.
 */
using System.Collections;
using System.Numerics;
using Engine;
using protocol;

// The planet spawner. The server places a level's planets on one strip; a planet at or left of the spawn line is
// active at once, one further right waits inactive at the spawn line and hatches when, at its own speed, it would
// have scrolled there. Hidden planets are never moved: each physics step only compares the spawn clock with the eggs.
public partial class GameMain
{
    /// <summary>Landing reach of a planet's body, before the toy's own radius.</summary>
    public const float BallReach = 0.9f;

    float SpawnLine => BallSpawnPosition?.Position.X ?? 0;

    public void InitBallSpawn(List<BigBall> balls, LevelLine level, SceneLine? scene)
    {
        ClearBallSpawn();
        float spawnLine = SpawnLine;
        var ring = RingColour(scene);
        // The first level's tutorial wants every planet at one height.
        bool tutorial = PlayerData.Instance is { playerSet.NewBie: true } && level.ID == 1;
        for (int i = 0; i < balls.Count; i++)
        {
            var record = balls[i];
            var ball = MakeBall("Ball:" + i, ring, i);
            // A planet that could not be made is skipped while i still advances, so the index of
            // the others keeps matching their place in the server's list.
            if (ball == null) continue;
            var (x, y) = PositionOf(record);
            if (tutorial) y = 4;
            float speed = record.ball?.isSpeed == true ? level.speed_2 : level.speed_1;
            // The last argument is the hatch time, distance over speed: with the spawn line at 10,
            // a planet at x = 16 and speed 2 hatches after 3 seconds. It is negative left of the
            // line, where Place does not use it.
            Place(ball, record, i, x, y, speed, level.float_range, spawnLine, (x - spawnLine) / speed);
        }
        SpawnTime = 0;
    }

    /// <summary>
    /// Works like InitBallSpawn, but the endless row gives all planets one speed, and the tutorial
    /// height does not apply.
    /// </summary>
    public void InitEndlessBallSpawn(List<BigBall> balls, EndlessLine row, SceneLine? scene)
    {
        ClearBallSpawn();
        float spawnLine = SpawnLine;
        var ring = RingColour(scene);
        for (int i = 0; i < balls.Count; i++)
        {
            var record = balls[i];
            var ball = MakeBall("Ball:" + i, ring, i);
            if (ball == null) continue;
            var (x, y) = PositionOf(record);
            Place(ball, record, i, x, y, row.ball_speed, row.float_range, spawnLine, (x - spawnLine) / row.ball_speed);
        }
        SpawnTime = 0;
    }

    void Place(Ball ball, BigBall record, int order, float x, float y, float speed, float amplitude, float spawnLine, float spawnTime)
    {
        var tex = GetAsset(IconOf(record)) as Texture;
        int kind = record.ball?.ball?.id ?? 0;
        if (x <= spawnLine)
        {
            // SetBall comes first, so that the skill effects OnEventBallActive applies act on a
            // planet that already has its values.
            ball.SetBall(kind, x, y, speed, order, amplitude, record.integral, record.skillId, tex);
            OnEventBallActive(ball);
            return;
        }
        // A waiting planet is set up at the spawn line, not at its own x; the distance it would
        // have scrolled is expressed by spawnTime alone.
        ball.SetBall(kind, spawnLine, y, speed, order, amplitude, record.integral, record.skillId, tex);
        ball.GameObject.SetActive(false);
        listBallEgg.Add(new BallEgg { spawnTime = spawnTime, ball = ball });
    }

    Ball? MakeBall(string name, Color ring, int index)
    {
        var go = Prefabs.Instantiate(BallTemplate.Path, Transform);
        var ball = go?.GetComponent<Ball>();
        if (go == null || ball == null)
        {
            Log.Error($"GameMain: template '{BallTemplate.Path}' gave no Ball");
            // An instance without a Ball component is destroyed, so that it does not stay behind
            // in the scene.
            if (go != null) GameObject.Destroy(go);
            return null;
        }
        go.Name = name;
        ball.SetRingColor(ring);
        ball.index = index;
        return ball;
    }

    static (float x, float y) PositionOf(BigBall record)
    {
        var p = record.ball?.ball?.p;
        // The server sends hundredths of a unit, so 250 becomes 2.5; a record without a position
        // ends up at 0, 0.
        return ((p?.x ?? 0) / 100f, (p?.y ?? 0) / 100f);
    }

    static Color RingColour(SceneLine? scene) => HtmlColour.Parse(scene?.ballline_color, $"scene {scene?.ID} ballline_color");

    /// <summary>
    /// Destroys only planets still waiting. Hatched ones have left listBallEgg and belong to
    /// BallList, which OnEventExitLevel empties.
    /// </summary>
    public void ClearBallSpawn()
    {
        foreach (var egg in listBallEgg) GameObject.Destroy(egg.ball.GameObject);
        listBallEgg.Clear();
    }

    // ---- hatching ----

    protected override void FixedUpdate()
    {
        if (SceneObject.Pause) return;
        SpawnTime += Time.FixedDeltaTime;
        foreach (var egg in listBallEgg)
        {
            if (!(SpawnTime > egg.spawnTime)) continue;
            egg.ball.GameObject.SetActive(true);
            // Replaces the speed given at setup once CheckSpeedTier has picked a tier.
            if (bBallSpeedup) egg.ball.Speed = BallSpeedUp;
            OnEventBallActive(egg.ball);
            listDelete.Add(egg);
        }
        // Removal waits until the loop above is done, because changing listBallEgg while it is
        // being enumerated would throw.
        foreach (var egg in listDelete) listBallEgg.Remove(egg);
        listDelete.Clear();
    }

    /// <summary>A planet joins the field: the effects in force are put on it, in this order.</summary>
    public void OnEventBallActive(Ball ball)
    {
        if (bBottom) ball.GoButtom();
        if (bDouble) ball.bDouble = true;
        if (bShowScore) ball.ShowScore();
        if (bFloatRange) ball.bIncreaseFloatRange = true;
        if (bSplitBall) ball.SplitBall();
        if (bAlpha) ball.SetAlpha(ballAlpha);
        BallList.Add(ball);
    }

    // ---- the time planet and endless additions ----

    public void OnEventTriggerTimeBall()
    {
        AudioManager.Instance?.PlaySound("addtime");
        // A numbered level has no more planets to ask for, and the endless row of its id belongs to another mode.
        if (!IsEndless) return;
        // The longest wait among the eggs, or 0 with none left. More planets are requested when it
        // is shorter than the time left: with TotalTime 60, SpawnTime 40 and the last egg due at
        // 50, 10 is less than 20. The comparison uses TotalTime before this planet's own bonus is
        // added.
        float lead = 0;
        foreach (var egg in listBallEgg) lead = MathF.Max(lead, egg.spawnTime - SpawnTime);
        if (lead < TotalTime - SpawnTime)
        {
            Log.Info("<color=darkblue>----RequestBeginEndless----</color>");
            Send(new RequestBeginEndless { type = 2, endlessId = LevelId });
        }
        var row = EndlessTables.Instance.GetItem(LevelId);
        if (row == null) Log.Warn($"OnEventTriggerTimeBall: no endless row {LevelId}; no time added");
        else TotalTime += row.ball_time;
        Log.Info($"<color=darkblue>AddTime:TotalTime is {TotalTime}</color>");
    }

    /// <summary>
    /// Runs as a coroutine that builds one planet every 0.3 seconds, which spreads the work over
    /// many frames. OnEventExitLevel stops it with the other coroutines, so a run being left gets
    /// no further planets.
    /// </summary>
    public IEnumerator EndlessAdditionPart(ResponseBeginEndless reply)
    {
        Log.Info("<color=darkblue>----EndlessAdditionPart----</color>");
        var row = EndlessTables.Instance.GetItem(LevelId);
        if (row == null)
        {
            Log.Error($"EndlessAdditionPart: no endless row {LevelId}; planets dropped");
            yield break;
        }
        var ring = RingColour(SceneTables.Instance.GetItem(row.scene));
        var balls = reply.bigBall;
        if (balls.Count == 0) yield break;
        // The whole batch is counted before the first wait; otherwise planets leaving the field
        // meanwhile could bring CurrentCount up to the old total and end the run.
        TotalBallCount += balls.Count;
        float maxTime = 0;
        // Taken once, before new eggs are added, so the batch is queued after the last egg waiting
        // now and keeps its own spacing. With maxTime 50 and speed 2, a planet at x = 10 hatches
        // at 55.
        foreach (var egg in listBallEgg) maxTime = MathF.Max(maxTime, egg.spawnTime);
        float spawnLine = SpawnLine;
        for (int i = 0; i < balls.Count; i++)
        {
            var record = balls[i];
            var ball = MakeBall("Ball:" + (TotalBallCount + i), ring, i);
            if (ball != null)
            {
                var (x, y) = PositionOf(record);
                var tex = GetAsset(IconOf(record)) as Texture;
                ball.SetBall(record.ball?.ball?.id ?? 0, spawnLine, y, row.ball_speed, i, row.float_range, record.integral, record.skillId, tex);
                ball.GameObject.SetActive(false);
                listBallEgg.Add(new BallEgg { spawnTime = x / row.ball_speed + maxTime, ball = ball });
            }
            yield return new WaitForSeconds(0.3f);
        }
        Log.Info("TotalBallCount:" + TotalBallCount);
    }

    // ---- landing query ----

    /// <summary>The nearest planet the toy lands on, or null; ties go to the earlier planet of the list.</summary>
    public Ball? CheckCollision(Vector3 toyPosition, float PlayerRadius, GameObject? excludeGo, Vector2 jumpPosition)
    {
        Ball? best = null;
        float bestDistance = 9999;
        foreach (var ball in BallList)
        {
            // Picked planets and the excluded one are passed over. The exclusion is compared with
            // the planet's body object, so callers must pass that and not the planet's root.
            if (!ball.GameObject.ActiveInHierarchy || ball.ballBody.GameObject == excludeGo || ball.Picked) continue;
            if (CheckCollision(ball.GetPosition(), BallReach, toyPosition, PlayerRadius, out float distance) && distance < bestDistance)
            {
                best = ball;
                bestDistance = distance;
            }
        }
        return best;
    }

    public static bool CheckCollision(Vector3 BallPos, float BallRadius, Vector3 PlayerPos, float PlayerRadius, out float Distance)
    {
        // Depth is ignored, and just touching is not a hit: with BallReach 0.9 and a toy radius of
        // 0.3 the distance must be below 1.2. Distance is set on a miss too.
        Distance = Vector2.Distance(new Vector2(BallPos.X, BallPos.Y), new Vector2(PlayerPos.X, PlayerPos.Y));
        return Distance < BallRadius + PlayerRadius;
    }
}
