using System.Numerics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Presentation;

/// <summary>
/// One framing of the camera rig: what it follows, from where (a world-space offset that does not turn with the
/// target), how it is turned, how far a harpoon throw zooms it out and how fast it blends in. Rows are shared,
/// mutable state: the zoom and other game code write into them for the rest of the scene.
/// </summary>
[Serializable]
public sealed class CamSettings
{
    /// <summary>Display label of the row; nothing reads it while the game runs.</summary>
    public string name = "";

    public CamTypes camType;
    public Transform? target;

    /// <summary>Camera position relative to the target's world position, in world axes.</summary>
    public Vector3 offset;

    /// <summary>Resting offset; only its length is used, as the lower bound when zooming back in.</summary>
    public Vector3 offsetStartValue;

    /// <summary>Euler degrees the camera takes when <see cref="canRotate"/> is false.</summary>
    public Vector3 constantRotation;

    /// <summary>Only its length is used: the upper bound of the offset's length while zooming out.</summary>
    public Vector3 maxZoom;

    /// <summary>Change of the offset per physics step while zooming.</summary>
    public float zoomSpeed;

    /// <summary>True: the camera takes the target's world rotation; false: <see cref="constantRotation"/>.</summary>
    public bool canRotate;

    /// <summary>Follow speed of this situation; 0 keeps the follow speed in force.</summary>
    public float smoothSpeed;

    /// <summary>Writes the display label from the situation, as it is whenever the row is saved.</summary>
    public void OnBeforeSerialize() => name = camType + " Cam Settings";
}
