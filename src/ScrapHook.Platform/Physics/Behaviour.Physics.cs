using ScrapHook.Platform.Physics;

namespace ScrapHook.Platform.Scenes;

/// <summary>The physics calls of a behaviour, sent after each physics step to the enabled behaviours on a collider's
/// object and on its body's object.</summary>
public abstract partial class Behaviour
{
    /// <summary>Another collider started overlapping a trigger of this object or body (or this collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Every physics step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>The overlap ended; not sent when either collider is disabled or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A solid collider of this object or body started touching another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }
}
