namespace Engine;

/// <summary>
/// Runs the frame loop without a window on a manual clock: tests step frames and nothing depends on
/// wall time. Nothing is drawn; textures keep their pixels on the CPU.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    double _clock;

    public HeadlessHost(float deltaTime = Time.DefaultDeltaTime, int width = 1280, int height = 720)
    {
        Graphics.Available = false;
        Graphics.ScreenWidth = width;
        Graphics.ScreenHeight = height;
        Runtime.Reset(deltaTime, () => _clock);
        Input = new ScriptedInput();
        Engine.Input.Install(Input);
    }

    /// <summary>The pointer and keys of this host: tests press, drag and type through it.</summary>
    public ScriptedInput Input { get; }

    /// <summary>Seconds on the manual clock (what <see cref="Time.RealtimeSinceStartup"/> reads).</summary>
    public double Clock => _clock;

    public void LoadScene(string name) => Scenes.LoadNow(name);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame();
            _clock += Time.DeltaTime;
        }
    }

    /// <summary>Steps as many frames as cover <paramref name="seconds"/> of engine time.</summary>
    public void Advance(double seconds) => Step((int)Math.Ceiling(seconds / Time.DeltaTime - 1e-6));

    /// <summary>Moves the manual wall clock without running frames (for code that reads real time).</summary>
    public void AdvanceClockOnly(double seconds) => _clock += seconds;

    /// <summary>Steps until the condition holds; false if it did not within the frame limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 300)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        Runtime.RunQuitHooks();
        Runtime.Reset(Time.DefaultDeltaTime, () => 0);
    }
}
