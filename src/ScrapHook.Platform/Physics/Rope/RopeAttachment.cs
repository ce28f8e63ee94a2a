using ScrapHook.Platform.Scenes;

namespace ScrapHook.Platform.Physics;

/// <summary>
/// Pins a group of a rope's particles to a transform: from <see cref="firstParticle"/> (negative counts from the
/// end, so -1 is the last particle) for <see cref="particleCount"/> particles. The pin holds while the attachment
/// is enabled and its target exists.
/// </summary>
public sealed class RopeAttachment : Behaviour
{
    public Rope? rope;
    public Transform? target;
    public int firstParticle;
    public int particleCount = 1;

    [NonCopied]
    private Rope? attachedTo;

    protected internal override void OnEnable() => Bind();

    protected internal override void OnDisable()
    {
        attachedTo?.Detach(this);
        attachedTo = null;
    }

    /// <summary>Points the attachment at <paramref name="pinTarget"/>; the pin moves with it from the next step.</summary>
    public void SetTarget(Transform? pinTarget)
    {
        target = pinTarget;
        Bind();
    }

    private void Bind()
    {
        if (attachedTo != rope)
        {
            attachedTo?.Detach(this);
            attachedTo = null;
        }

        if (rope.IsAlive() && IsActiveAndEnabled)
        {
            rope!.Attach(this);
            attachedTo = rope;
        }
    }
}
