namespace ScrapHook.Toolkit.Util;

/// <summary>Something that fades to partial transparency while something is close, and back.</summary>
public interface ITranparentOnClose
{
    void SetTransparent();

    void ResetDefaults();
}
