using ScrapHook.Platform.Physics;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Cars;

/// <summary>One end of a harpoon's rope: the attachment and the transform it pins its particles to.</summary>
[Serializable]
public sealed class AttachmentProperties
{
    public RopeAttachment? particleAttachment;
    public Transform? target;
}
