namespace Engine.Bench;

/// <summary>Frame cost of many updating components in the headless host.</summary>
static class FrameBench
{
    sealed class Spinner : Component
    {
        float _angle;
        protected override void Update()
        {
            _angle += 90 * Time.DeltaTime;
            Transform.LocalRotation = _angle;
        }
    }

    public static void Run()
    {
        foreach (int count in new[] { 1_000, 10_000 })
        {
            // Hosts share the engine's statics: measure the empty frame before the components exist.
            using var host = new HeadlessHost();
            double empty = Measure.SecondsPer(() => host.Step(), 200);
            var root = new GameObject("root");
            for (int i = 0; i < count; i++) new GameObject("s" + i, root.Transform).AddComponent<Spinner>();
            host.Step();
            double t = Measure.SecondsPer(() => host.Step(), 60);
            Console.WriteLine($"{count,6} updating components: {Measure.Share(t)} (empty frame {empty * 1e6:F1} µs)");
        }
    }
}
