/*
 * Compares the frame time of one moving scene built twice, without and with colliders, and takes
 * the difference as the cost of physics. Build creates the same objects both times, and Planet and
 * Toy move them in Update, so the game logic is paid for in both runs. The second host then also
 * serves to count trigger reports and to time single queries and controller moves.
 */
using System.Numerics;

namespace Engine.Bench;

/// <summary>
/// A level's worth of physics: 60 scrolling planets with trigger circles, a ground, two walls, three edge
/// triggers and the toy's controller running and hopping every frame. The same scene without colliders
/// gives the cost that is physics alone.
/// </summary>
static class PhysicsBench
{
    sealed class Planet : Component
    {
        /// <summary>
        /// Counts trigger reports, one for each OnTriggerStay2D call; Run sums them over the
        /// planets.
        /// </summary>
        public int Edges;
        protected override void Update()
        {
            var p = Transform.Position;
            p.X -= 2 * Time.DeltaTime;
            // The planets start one unit apart over 60 units, so a jump of 60 puts one back at the
            // end of the row with the spacing kept: -8.05 becomes 51.95.
            if (p.X < -8) p.X += 60;
            // Replaces the random height from Build at the first update; from then on the height
            // stays between 3.8 and 4.2.
            p.Y = 4 + 0.2f * MathF.Cos(p.X);
            Transform.Position = p;
        }
        protected override void OnTriggerStay2D(Collider2D other) => Edges++;
    }

    sealed class Toy : Component
    {
        public CharacterController? Controller;
        Vector2 _velocity;
        int _frame;
        protected override void Update()
        {
            _frame++;
            // The direction flips every 60 frames: right up to frame 59, left from 60 to 119. The
            // velocity is a distance per frame, not per second.
            _velocity.X = (_frame / 60 % 2 == 0 ? 1 : -1) * 0.24f;
            // Without a controller the toy counts as grounded, so gravity is never added and only
            // its X is moved.
            bool grounded = Controller?.IsGrounded ?? true;
            if (grounded && _frame % 45 == 0) _velocity.Y = 0.3f;
            else if (!grounded) _velocity += Physics2D.Gravity * Time.DeltaTime * Time.DeltaTime;
            if (Controller != null) Controller.Move(new Vector3(_velocity, 0));
            else Transform.Position += new Vector3(_velocity.X, 0, 0);
        }
    }

    static void Build(bool physics)
    {
        var rng = new Random(7);
        GameObject Box(string name, float x, float y, float w, float h, bool trigger)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(x, y, 0);
            // Without physics the object still exists, so the two scenes differ in colliders and
            // not in object count.
            if (physics)
            {
                var b = go.AddComponent<BoxCollider2D>();
                b.Size = new Vector2(w, h);
                b.IsTrigger = trigger;
            }
            return go;
        }
        Box("ground", 0, 0, 40, 1, false);
        Box("LeftWall", -7, 3, 1, 6, false);
        Box("RightWall", 7, 3, 1, 6, false);
        Box("Black", -8, 4, 2, 10, true);
        Box("FrontBlack", 8, 4, 2, 10, true);
        Box("TopBlack", 0, 9, 20, 1, true);
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject("Ball:" + i);
            go.Transform.Position = new Vector3(i, 3 + 2 * (float)rng.NextDouble(), 0);
            go.AddComponent<Planet>();
            if (physics)
            {
                var c = go.AddComponent<CircleCollider2D>();
                c.Radius = 0.6f;
                c.IsTrigger = true;
            }
        }
        var toy = new GameObject("Toy");
        toy.Transform.Position = new Vector3(0, 1.5f, 0);
        var t = toy.AddComponent<Toy>();
        if (physics)
        {
            t.Controller = toy.AddComponent<CharacterController>();
            t.Controller.Radius = 0.3f;
            t.Controller.Height = 1;
        }
    }

    public static void Run()
    {
        double bare, full, tap, ray, move;
        // Starts at 10 to match the ten steps taken before timing, as the planets count reports
        // from the first step.
        int edges, frames = 10;
        using (var host = new HeadlessHost())
        {
            Build(physics: false);
            host.Step(10);
            bare = Measure.SecondsPer(() => host.Step(), 300);
        }
        using (var host = new HeadlessHost())
        {
            Build(physics: true);
            host.Step(10);
            // The counter sits inside the action so that warm-up calls count too: 10 + 75 + 7 ×
            // 300 = 2185 frames, the same ones Edges was gathered over.
            full = Measure.SecondsPer(() => { host.Step(); frames++; }, 300);
            edges = Runtime.RootObjects.Sum(r => r.GetComponent<Planet>()?.Edges ?? 0);
            tap = Measure.SecondsPer(() => Physics2D.OverlapPoint(new Vector2(3.2f, 4.1f)), 2000);
            ray = Measure.SecondsPer(() => Physics2D.Raycast(new Vector2(-6, 0.6f), Vector2.UnitX, 20), 2000);
            var cc = GameObject.Find("Toy")!.GetComponent<CharacterController>()!;
            // The toy is not put back between calls and no frame is stepped, so the moves add up.
            move = Measure.SecondsPer(() => cc.Move(new Vector3(0.01f, -0.01f, 0)), 2000);
        }
        Console.WriteLine($"frame without colliders:        {Measure.Share(bare)}");
        Console.WriteLine($"frame with the physics scene:   {Measure.Share(full)}");
        Console.WriteLine($"physics alone:                  {Measure.Share(full - bare)}  ({full / bare:F1}× the bare frame)");
        Console.WriteLine($"trigger reports per frame:      {edges / (double)frames:F1}");
        Console.WriteLine($"one tap query (OverlapPoint):   {tap * 1e6:F2} µs");
        Console.WriteLine($"one raycast:                    {ray * 1e6:F2} µs");
        Console.WriteLine($"one controller move:            {move * 1e6:F2} µs");
    }
}
