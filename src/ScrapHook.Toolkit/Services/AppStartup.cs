using System.Runtime.CompilerServices;
using ScrapHook.Platform;

namespace ScrapHook.Toolkit.Services;

/// <summary>
/// What the app services do once at app start, before the first scene is built: fix the number format to the
/// culture-neutral one and set up <see cref="Global"/>, whose device profile line then opens the log.
/// </summary>
public static class AppStartup
{
    /// <summary>Call on the main thread once the host has filled in the screen size, dots per inch and memory.</summary>
    public static void Run(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();
        FixCultureRuntime.FixCulture();
        RuntimeHelpers.RunClassConstructor(typeof(Global).TypeHandle);
    }
}
