using System.Globalization;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Routines;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// F12 saves a picture of the window as "ScrapHook-yyyyMMdd-HHmmss.png" in the player's pictures folder (the data
/// folder when there is none), through the same capture path as the timed captures; the log names the file.
/// </summary>
public sealed class ScreenshotKey : Behaviour
{
    public Key key = Key.F12;

    [NonCopied]
    private PngScreenCapture? capture;

    [NonCopied]
    private string pendingPath = "";

    protected override void Update()
    {
        if (capture is not null && capture.Poll(out var path, out var error))
        {
            if (error is null)
            {
                Engine.Log.Info($"Screenshot saved to {path}");
            }
            else
            {
                Engine.Log.Error($"Screenshot: could not write \"{path}\": {error}");
            }
        }
        // A replay's recorded presses are not the watcher's, and a hostile file could press it every frame.
        if (Engine.Input.GetKeyDown(key) && Engine.FrameTap is not { ReplacesInput: true })
        {
            StartRoutine(TakeAtEndOfFrame());
        }
    }

    protected override void OnDestroy()
    {
        capture?.Dispose();
        capture = null;
    }

    private async Routine TakeAtEndOfFrame()
    {
        await Wait.EndOfFrame;
        var width = Engine.Screen.Width;
        var height = Engine.Screen.Height;
        if (capture is null || capture.Width != width || capture.Height != height)
        {
            if (capture is { IsBusy: true })
            {
                return;
            }
            capture?.Dispose();
            capture = new PngScreenCapture(Engine, width, height);
        }
        pendingPath = NextPath();
        capture.Capture(OnReadback);
    }

    private void OnReadback(ReadbackRequest request)
    {
        if (request.HasError)
        {
            Engine.Log.Error("GPU readback error detected.");
            return;
        }
        capture?.WriteAsync(pendingPath);
    }

    private string NextPath()
    {
        var folder = PicturesFolder();
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"ScrapHook-{stamp}.png");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"ScrapHook-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}.png");
        }
        return path;
    }

    private string PicturesFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return !string.IsNullOrEmpty(pictures) && Directory.Exists(pictures) ? pictures : Engine.PersistentDataPath;
    }
}
