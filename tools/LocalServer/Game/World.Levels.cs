using protocol;

namespace LocalServer;

/// <summary>
/// Levels and endless runs. A run's planets lie on one strip; each next planet is about 3 units from the one
/// before it (the toy's hop needs strictly between 2.5 and 3.5, measured from a planet that bobs and sinks), so
/// every strip can be played by hops alone. Counts are judged from what this server handed out, never from a
/// total the client reports when the server can work it out itself.
/// </summary>
public sealed partial class World
{
    /// <summary>The key of a player's best endless score among the lifetime totals.</summary>
    const string EndlessBest = "endless_best";

    public const int MissionError = 10007, ProtoError = 10001;
    const int TimeSkill = 999;
    const int FirstSkill = 1001, SkillCount = 12;
    const float StepX = 2.9f, FirstX = 3.0f;

    /// <summary>What a live run was given: each planet's score, and for endless runs the time planets.</summary>
    sealed class Run
    {
        public required bool Endless;
        public required int Id;
        public readonly List<int> Scores = new();
        public int TimePlanets;
        public long StartedMs;
    }

    readonly Dictionary<Account, Run> _runs = new();

    void RegisterLevels()
    {
        _handlers[1010] = OnBeginMission;
        _handlers[1011] = OnCountMission;
        _handlers[1012] = OnBeginEndless;
        _handlers[1013] = OnCountEndless;
    }

    int StaminaCost => Math.Max(0, Tables.Decision.reduce);

    void OnBeginMission(Link link, Response frame)
    {
        var request = frame.Parse<RequestBeginMission>()!;
        var account = link.Account!;
        var role = account.Role!;
        var reply = new ResponseBeginMission();
        int id = request.missionId;
        if (id < 1 || id > Tables.Levels.Count || id > role.missionId + 1) reply.errorId = MissionError;
        else if (!TrySpendStamina(account, LedgerOf(account), StaminaCost)) reply.errorId = ActionFull;
        else
        {
            var row = Tables.Levels[id - 1];
            var run = new Run { Endless = false, Id = id, StartedMs = NowMs };
            bool tutorial = id == 1 && role.missionId == 0;
            reply.bigBall = Strip(run, Math.Max(1, row.ball_num), Math.Max(1, row.total_score / Math.Max(1, row.ball_num)),
                firstX: FirstX, flat: tutorial, allowTime: false, seed: id * 7919 + role.id);
            _runs[account] = run;
        }
        FillStamina(account, out var action, out var stamp);
        reply.action = action;
        reply.actionStamp = stamp;
        link.Send(2010, reply);
    }

    void OnBeginEndless(Link link, Response frame)
    {
        var request = frame.Parse<RequestBeginEndless>()!;
        var account = link.Account!;
        var reply = new ResponseBeginEndless { type = request.type };
        if (!Tables.Endless.TryGetValue(request.endlessId, out var row)) reply.errorId = MissionError;
        else if (request.type == 1)
        {
            if (!TrySpendStamina(account, LedgerOf(account), StaminaCost)) reply.errorId = ActionFull;
            else
            {
                var run = new Run { Endless = true, Id = row.id, StartedMs = NowMs };
                reply.bigBall = Strip(run, Math.Max(1, row.ball_num), Math.Max(1, row.ball_score), FirstX, flat: false, allowTime: true,
                    seed: row.id * 104729 + account.Role!.id);
                _runs[account] = run;
            }
        }
        else if (request.type == 2 && _runs.TryGetValue(account, out var live) && live.Endless && live.Id == row.id)
        {
            // Additions are measured from the start of the spawn clock plus the pending planets' lead, so they begin near 0.
            reply.bigBall = Strip(live, 10, Math.Max(1, row.ball_score), StepX, flat: false, allowTime: true,
                seed: live.Scores.Count * 31 + row.id);
        }
        else reply.errorId = MissionError;
        FillStamina(account, out var action, out var stamp);
        reply.action = action;
        reply.actionStamp = stamp;
        link.Send(2012, reply);
    }

    void FillStamina(Account account, out int action, out string stamp)
    {
        action = (int)Math.Min(int.MaxValue, StaminaOf(account));
        stamp = account.Role!.actionStamp ?? "";
    }

    /// <summary>Planets in hundredths: x grows by the step, y wanders between 2.4 and 5.2 by at most 0.8 a planet.</summary>
    List<BigBall> Strip(Run run, int count, int score, float firstX, bool flat, bool allowTime, int seed)
    {
        var random = new Random(seed);
        var kinds = Tables.Assort.Values.Where(a => a.skillID == 0).Select(a => a.ID).DefaultIfEmpty(1).ToArray();
        int timeKind = Tables.Assort.Values.FirstOrDefault(a => a.skillID == TimeSkill)?.ID ?? kinds[0];
        var list = new List<BigBall>();
        float y = 4f;
        for (int i = 0; i < count; i++)
        {
            float x = firstX + i * StepX;
            if (!flat) y = Math.Clamp(y + (float)(random.NextDouble() * 1.6 - 0.8), 2.4f, 5.2f);
            int kind = kinds[random.Next(kinds.Length)], skill = 0;
            if (allowTime && i % 8 == 7) { kind = timeKind; skill = TimeSkill; run.TimePlanets++; }
            else if (!flat && i % 6 == 5) skill = FirstSkill + random.Next(SkillCount);
            list.Add(new BigBall
            {
                ball = new Buff { ball = new Body { p = new Point { x = (int)MathF.Round(x * 100), y = (int)MathF.Round(y * 100) }, id = kind }, isSpeed = false },
                integral = score,
                skillId = skill,
            });
            run.Scores.Add(score);
        }
        return list;
    }

    void OnCountMission(Link link, Response frame)
    {
        var request = frame.Parse<RequestCountMission>()!;
        var account = link.Account!;
        var role = account.Role!;
        var reply = new ResponseCountMission { missionId = role.missionId };
        if (!_runs.Remove(account, out var run) || run.Endless || run.Id != request.missionId)
        {
            reply.errorId = MissionError;
            link.Send(2011, reply);
            return;
        }
        var row = Tables.Levels[run.Id - 1];
        var (score, combo) = Judge(run, request.ballIds ?? new List<int>());
        reply.isSuccess = score >= row.target_score && combo >= row.target_combo && (score > 0 || combo > 0);
        bool firstClear = false;
        if (reply.isSuccess)
        {
            var ledger = LedgerOf(account);
            int gold = Math.Max(10, score / 10);
            Grant(account, ledger, Gold, gold);
            Grant(account, ledger, ExpItem, Math.Max(0, row.exp));
            // The result screen adds the level's exp row itself; listed here too it would show twice.
            reply.showItem = [new Item { id = Gold, num = gold }];
            reply.item = ledger.Totals();
            firstClear = role.missionId < run.Id;
            if (firstClear) role.missionId = run.Id;
            Progress(account, "mission", 1);
            Progress(account, "combo", Math.Max(combo, account.Totals.GetValueOrDefault("combo")), isTotal: true);
            Changed();
        }
        reply.lv = role.lv;
        reply.exp = (int)Math.Min(int.MaxValue, LedgerOf(account).Count(ExpItem));
        reply.missionId = role.missionId;
        link.Send(2011, reply);
        // Everyone online hears of a level cleared for the first time.
        if (firstClear) Broadcast(8, role.name ?? "", run.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), row.name ?? "");
    }

    /// <summary>
    /// The score and best combo of a landing record: each entry is a planet's index (twice in a row for a double
    /// landing), −1 a combo break. An index out of the strip, or met more than twice, is not counted.
    /// </summary>
    static (int Score, int Combo) Judge(Run run, List<int> ballIds)
    {
        var seen = new Dictionary<int, int>();
        int score = 0, combo = 0, best = 0;
        foreach (var id in ballIds)
        {
            if (id == -1) { combo = 0; continue; }
            if (id < 0 || id >= run.Scores.Count) continue;
            int times = seen.GetValueOrDefault(id) + 1;
            if (times > 2) continue;
            seen[id] = times;
            score += run.Scores[id];
            if (times == 1) best = Math.Max(best, ++combo);
        }
        return (score, best);
    }

    void OnCountEndless(Link link, Response frame)
    {
        var request = frame.Parse<RequestCountEndless>()!;
        var account = link.Account!;
        var role = account.Role!;
        var reply = new ResponseCountEndless { endlessId = request.endlessId };
        if (!_runs.Remove(account, out var run) || !run.Endless || run.Id != request.endlessId || !Tables.Endless.TryGetValue(run.Id, out var row))
        {
            reply.errorId = MissionError;
            link.Send(2013, reply);
            return;
        }
        // The client adds up its own score here; bound it by what the planets handed out could give (each one twice,
        // plus a combo bonus on every landing) and the time by the run's length with every time planet taken.
        long maxScore = run.Scores.Sum(s => 2L * s) + (long)run.Scores.Count * Math.Max(0, row.combo_score);
        double maxTime = row.time + run.TimePlanets * row.ball_time + 2;
        double wall = (NowMs - run.StartedMs) / 1000.0 + 2;
        if (request.totalIntegral < 0 || request.totalIntegral > maxScore || request.totalTime < 0 || request.totalTime > Math.Min(maxTime, wall))
        {
            reply.errorId = ProtoError;
            link.Send(2013, reply);
            return;
        }
        var ledger = LedgerOf(account);
        int gold = Math.Max(10, request.totalIntegral / 10);
        int exp = 10 + request.totalIntegral / 100;
        Grant(account, ledger, Gold, gold);
        Grant(account, ledger, ExpItem, exp);
        reply.showItem = [new Item { id = Gold, num = gold }, new Item { id = ExpItem, num = exp }];
        reply.item = ledger.Totals();
        role.totalEndless += request.totalIntegral;
        Progress(account, "endless", 1);
        bool best = request.totalIntegral > account.Totals.GetValueOrDefault(EndlessBest);
        if (best) account.Totals[EndlessBest] = request.totalIntegral;
        Changed();
        reply.lv = role.lv;
        reply.exp = (int)Math.Min(int.MaxValue, ledger.Count(ExpItem));
        link.Send(2013, reply);
        if (best) Broadcast(9, role.name ?? "", request.totalIntegral.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
