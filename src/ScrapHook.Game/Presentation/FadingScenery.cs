using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Presentation;

/// <summary>A prop that turns see-through while it stands between the camera and the player's car.</summary>
public sealed class FadingScenery : AbstractTranparentOnClose;
