using System.Globalization;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// Writes a picture of the window once a second as "Test/test" + n + ".png" under the working folder (test0.png,
/// test1.png, ...), for recording footage. The folder is made if missing. A failed read-back writes nothing and
/// keeps the number.
/// </summary>
public sealed class AsyncCapture : Behaviour
{
    public const string Folder = "Test";

    public int iterator;

    [NonCopied]
    private PngScreenCapture? capture;

    [NonCopied]
    private bool toldWriteFailure;

    protected override void Start() => StartRoutine(CaptureEverySecond());

    protected override void Update()
    {
        if (capture is not null && capture.Poll(out var path, out var error) && error is not null && !toldWriteFailure)
        {
            toldWriteFailure = true;
            Engine.Log.Error($"AsyncCapture: could not write \"{path}\": {error}");
        }
    }

    protected override void OnDestroy()
    {
        capture?.Dispose();
        capture = null;
    }

    private async Routine CaptureEverySecond()
    {
        capture = new PngScreenCapture(Engine, Engine.Screen.Width, Engine.Screen.Height);
        capture.Prepare();
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"AsyncCapture: cannot make the folder \"{Folder}\": {e.Message}");
            // That one line says it all: the writes that follow fail for the same reason.
            toldWriteFailure = true;
        }
        while (true)
        {
            await Wait.Seconds(1f);
            await Wait.EndOfFrame;
            capture?.Capture(OnReadback);
        }
    }

    private void OnReadback(ReadbackRequest request)
    {
        // A read finished after this capturer went (its textures freed with it) is nobody's to report.
        if (capture is null)
        {
            return;
        }
        if (request.HasError)
        {
            Engine.Log.Error("GPU readback error detected.");
            return;
        }
        capture.WriteAsync(Path.Combine(Folder, "test" + iterator.ToString(CultureInfo.InvariantCulture) + ".png"));
        iterator += 1;
    }
}
