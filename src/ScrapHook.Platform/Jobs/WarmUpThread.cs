namespace ScrapHook.Platform.Jobs;

/// <summary>
/// Runs a warm-up (code compiled before the frames that need it) once per process on a low-priority background
/// thread of its own. Nothing may escape that thread (it would end the program), and nothing but how soon the code
/// is ready depends on it: a failure is told on the error stream, and the code is compiled at its first call as it
/// would be without the warm-up.
/// </summary>
internal static class WarmUpThread
{
    /// <summary>Starts <paramref name="work"/> unless <paramref name="started"/> says it ran already. A failure is
    /// told as "<paramref name="what"/> failed (reason); <paramref name="otherwise"/>".</summary>
    public static void StartOnce(ref int started, string name, Action work, string what, string otherwise)
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            return;
        }

        var thread = new Thread(() => Run(work, what, otherwise))
        {
            IsBackground = true,
            Name = name,
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    private static void Run(Action work, string what, string otherwise)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{what} failed ({e.GetType().Name}: {e.Message}); {otherwise}");
        }
    }
}
