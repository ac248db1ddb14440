using Vornish.Engine;

namespace QMModel;

/// <summary>Runs an action until one run completes without an exception, five runs at most.</summary>
public static class TrySafe
{
    public const int Tries = 5;

    public static bool Try(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        for (var i = 0; i < Tries; i++)
        {
            try
            {
                task();
                return true;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                if (i == Tries - 1)
                {
                    Log.Warning($"QuillmarGames gave up after {Tries} tries: {e.Message}");
                }
            }
        }
        return false;
    }
}
