using System.Reflection;
using System.Runtime.ExceptionServices;

/// <summary>
/// Calls into a copy of the game loaded in a load context of its own (found by reflection): an exception thrown
/// inside is rethrown as itself, with its own stack, instead of the reflection wrapper.
/// </summary>
internal static class IsolatedCalls
{
    public static T Unwrap<T>(Func<T> call)
    {
        try
        {
            return call();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
