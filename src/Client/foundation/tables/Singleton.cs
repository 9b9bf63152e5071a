using System.Reflection;
using System.Runtime.ExceptionServices;
using Engine;

/// <summary>
/// The lazily made single instance of a plain class: the first <see cref="Instance"/> call creates it with the
/// parameterless constructor and it is kept for the rest of the run. Every table is one.
/// A constructor that throws leaves no instance behind, so a later call tries again.
/// </summary>
public class Singleton<T> where T : class, new()
{
    protected static T? ms_instance;

    static Singleton()
    {
        // A new engine host starts a new run; the headless tests make one per test and must not see old tables.
        Runtime.Resetting += () => ms_instance = null;
    }

    public static T Instance => ms_instance ??= Create();

    static T Create()
    {
        try { return new T(); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // new T() goes through reflection; callers want the constructor's own failure.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
