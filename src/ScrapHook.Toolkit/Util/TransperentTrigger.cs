using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// On an object with a trigger volume: whatever enters it and answers <see cref="ITranparentOnClose"/> (on the
/// entering collider's object) turns transparent, and back when it leaves.
/// </summary>
public sealed class TransperentTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        other.SceneObject.GetComponent<ITranparentOnClose>()?.SetTransparent();
    }

    protected override void OnTriggerExit(Collider other)
    {
        other.SceneObject.GetComponent<ITranparentOnClose>()?.ResetDefaults();
    }
}
